using KartRace.Engine.Diagnostics;
using KartRace.Engine.Objects;
using KartRace.Engine.Resources;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Events;
using KartRace.Engine.UI.Widgets;

namespace KartRace.Game.Frontend;

/// <summary>
/// The one message box: a text and one or two buttons over everything, with a callback told which button was
/// pressed (1 or 2). A message shown while another is open waits its turn. The box lives for the whole run.
/// </summary>
public sealed class MessageBox : Behaviour
{
    /// <summary>The template a box is made from when none exists yet.</summary>
    public const string TemplateName = "MessageBox";
    public const string DefaultButton = "OK";

    public Text? text;
    public Text? buttonText1;
    public Text? buttonText2;
    public Button? button1;
    public Button? button2;

    public static MessageBox? Instance { get; private set; }

    private readonly Queue<Message> _pending = new();
    private Message _shown;
    private bool _showing;
    private SceneObject? _selectedBefore;
    private float? _pairX;

    private readonly record struct Message(string Text, string Button1, string Button2, Action<int>? Callback);

    /// <summary>A message is on screen.</summary>
    public bool isShowing => _showing && gameObject.activeInHierarchy;

    /// <summary>Messages waiting behind the one shown.</summary>
    public int pendingCount => _pending.Count;

    public static void Show(string text, Action<int>? callback) => Show(text, DefaultButton, string.Empty, callback);

    public static void Show(string text, string button1text, Action<int>? callback) => Show(text, button1text, string.Empty, callback);

    /// <summary>For binding to a UI event: one "OK" button, no callback.</summary>
    public static void ShowEvent(string text) => Show(text, DefaultButton, string.Empty, null);

    public static void Show(string text, string button1text, string button2text, Action<int>? callback)
    {
        var box = Instance.IsAlive() ? Instance : Create();
        if (box is null)
        {
            Log.Error("No message box to show: " + text);
            return;
        }
        box._pending.Enqueue(new Message(text ?? string.Empty, button1text ?? DefaultButton, button2text ?? string.Empty, callback));
        if (!box._showing) box.ShowNext();
    }

    private static MessageBox? Create()
    {
        if (!Templates.Has(TemplateName)) return null;
        var made = Templates.Instantiate(TemplateName);
        return made?.GetComponent<MessageBox>();
    }

    protected override void Awake()
    {
        if (Instance.IsAlive() && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        button1?.onClick.AddListener(PressButton1);
        button2?.onClick.AddListener(PressButton2);
        var back = GetComponent<BackAction>() ?? gameObject.AddComponent<BackAction>();
        back.onBack.AddListener(PressBack);
        if (!_showing) gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void PressButton1() => Answer(1);

    public void PressButton2() => Answer(2);

    /// <summary>The back key answers with the second button (the way out) when there is one, else the first.</summary>
    private void PressBack() => Answer(_shown.Button2.Length > 0 ? 2 : 1);

    private void ShowNext()
    {
        if (_pending.Count == 0) return;
        _shown = _pending.Dequeue();
        _showing = true;
        var events = EventSystem.Ensure();
        _selectedBefore ??= events.currentSelectedGameObject;
        gameObject.SetActive(true);
        if (text is not null) text.text = _shown.Text;
        if (buttonText1 is not null) buttonText1.text = _shown.Button1;
        if (buttonText2 is not null) buttonText2.text = _shown.Button2;
        bool two = _shown.Button2.Length > 0;
        button2?.gameObject.SetActive(two);
        // A lone button stands in the middle.
        if (button1?.GetComponent<RectTransform>() is { } rect)
        {
            _pairX ??= rect.anchoredPosition.X;
            rect.anchoredPosition = new System.Numerics.Vector2(two ? _pairX.Value : 0f, rect.anchoredPosition.Y);
        }
        events.modalRoot = transform;
        // The safer answer is selected: "Cancel" of a question, the only button of a note.
        var first = two ? button2 : button1;
        if (first is not null) events.SetSelectedGameObject(first.gameObject);
    }

    private void Answer(int button)
    {
        if (!_showing) return;
        var answered = _shown;
        _showing = false;
        gameObject.SetActive(false);
        var events = EventSystem.current;
        if (events is not null && events.modalRoot == transform) events.modalRoot = null;
        answered.Callback?.Invoke(button);
        if (!_showing && _pending.Count > 0)
        {
            ShowNext();
            return;
        }
        if (!_showing)
        {
            if (_selectedBefore.IsAlive() && _selectedBefore!.activeInHierarchy) events?.SetSelectedGameObject(_selectedBefore);
            _selectedBefore = null;
        }
    }
}
