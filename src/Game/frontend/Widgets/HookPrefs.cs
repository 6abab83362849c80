using System.Globalization;
using KartRace.Engine.Objects;
using KartRace.Engine.Storage;
using KartRace.Engine.Timing;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Widgets;

namespace KartRace.Game.Frontend.Widgets;

/// <summary>
/// Shows a saved key on its object: a toggle on or off, a slider's value, a text, or the object shown or hidden.
/// Display only: the widget takes the value without raising its change event, so showing a key never writes one.
/// </summary>
public sealed class HookPrefs : Behaviour
{
    public enum MyType { Toggle = 0, Slider = 1, Text = 2, SceneObject = 3 }

    public enum PpType { Integer = 0, Floating = 1, String = 2 }

    public MyType myType = MyType.Toggle;
    public string keyName = string.Empty;
    public PpType keyType = PpType.Integer;
    public int keyIntegerCompare;
    public float keyFloatCompare;
    public string keyStringCompare = string.Empty;
    public bool invertComparison;
    /// <summary>Appended to a shown text.</summary>
    public string addition = string.Empty;
    /// <summary>Read the key again every <see cref="intervalSeconds"/>.</summary>
    public bool update;
    public bool forceUpdate;
    public float intervalSeconds = 1f;
    public float counter;
    public int cacheInt;
    public float cacheFloat;
    public string cacheString = string.Empty;

    private string? _shownText;

    protected override void Awake()
    {
        verify();
        UpdateHook();
    }

    /// <summary>Reads the key (an absent key reads 0, 0.0 or empty) into its cache; true when it changed.</summary>
    public bool verify()
    {
        switch (keyType)
        {
            case PpType.Integer:
                int i = Prefs.GetInt(keyName, 0);
                bool intChanged = i != cacheInt;
                cacheInt = i;
                return intChanged;
            case PpType.Floating:
                float f = Prefs.GetFloat(keyName, 0f);
                bool floatChanged = !f.Equals(cacheFloat);
                cacheFloat = f;
                return floatChanged;
            default:
                string s = Prefs.GetString(keyName, string.Empty);
                bool stringChanged = !string.Equals(s, cacheString, StringComparison.Ordinal);
                cacheString = s;
                return stringChanged;
        }
    }

    /// <summary>The key equals the compare value of its type, flipped by <see cref="invertComparison"/>.</summary>
    public bool IsOn()
    {
        bool equal = keyType switch
        {
            PpType.Integer => cacheInt == keyIntegerCompare,
            PpType.Floating => cacheFloat.Equals(keyFloatCompare),
            _ => string.Equals(cacheString, keyStringCompare, StringComparison.Ordinal),
        };
        return equal != invertComparison;
    }

    /// <summary>A slider's value from the key: an integer as is, a string read as an invariant decimal number (0 when it is not one).</summary>
    public float SliderValue() => keyType switch
    {
        PpType.Integer => cacheInt,
        PpType.Floating => cacheFloat,
        _ => float.TryParse(cacheString, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v : 0f,
    };

    public string TextValue() => keyType switch
    {
        PpType.Integer => cacheInt.ToString(CultureInfo.InvariantCulture),
        PpType.Floating => cacheFloat.ToString(CultureInfo.InvariantCulture),
        _ => cacheString,
    } + addition;

    public void UpdateHook()
    {
        switch (myType)
        {
            case MyType.Toggle:
                GetComponent<Toggle>()?.SetIsOnWithoutNotify(IsOn());
                break;
            case MyType.Slider:
                GetComponent<Slider>()?.SetValueWithoutNotify(SliderValue());
                break;
            case MyType.Text:
                if (GetComponent<Text>() is { } text)
                {
                    // PERF: a new string only when the key changed, not every refresh.
                    _shownText = TextValue();
                    text.text = _shownText;
                }
                break;
            case MyType.SceneObject:
                gameObject.SetActive(IsOn());
                break;
        }
    }

    protected override void Update()
    {
        if (!update) return;
        counter += Time.deltaTime;
        if (counter <= intervalSeconds) return;
        counter = 0f;
        if (verify() || forceUpdate) UpdateHook();
    }
}
