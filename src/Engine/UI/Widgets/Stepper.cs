using KartRace.Engine.UI.Events;

namespace KartRace.Engine.UI.Widgets;

/// <summary>
/// A choice among a few named options in one widget: a click or a submit steps to the next option (wrapping), and
/// while it is selected Left and Right step back and forth, while Up and Down move the selection as usual. The
/// label shows the option as "&lt;  NAME  &gt;".
/// </summary>
public sealed class Stepper : Selectable, IPointerClickHandler, ISubmitHandler
{
    private string[] _options = Array.Empty<string>();
    private string[] _labels = Array.Empty<string>();
    private int _index;

    public UIEvent<int> onValueChanged { get; } = new();

    /// <summary>The text that shows the option (found in the children when not set).</summary>
    public Text? label { get; set; }

    public IReadOnlyList<string> options => _options;

    public int index => _index;

    public void SetOptions(IReadOnlyList<string> names, int selected = 0)
    {
        _options = new string[names.Count];
        _labels = new string[names.Count];
        for (int i = 0; i < names.Count; i++)
        {
            _options[i] = names[i];
            // PERF: labels made once, so stepping allocates nothing.
            _labels[i] = "<   " + names[i] + "   >";
        }
        SetIndexWithoutNotify(selected);
    }

    /// <summary>Shows an option without raising <see cref="onValueChanged"/> (for values read from a save).</summary>
    public void SetIndexWithoutNotify(int selected)
    {
        _index = _options.Length == 0 ? 0 : Math.Clamp(selected, 0, _options.Length - 1);
        Refresh();
    }

    public void SetIndex(int selected)
    {
        int before = _index;
        SetIndexWithoutNotify(selected);
        if (_index != before) onValueChanged.Invoke(_index);
    }

    /// <summary>Steps by <paramref name="delta"/> options, wrapping round, and notifies.</summary>
    public void Step(int delta)
    {
        int n = _options.Length;
        if (n == 0 || !IsInteractable()) return;
        SetIndex(((_index + delta) % n + n) % n);
    }

    protected internal override void Awake()
    {
        base.Awake();
        label ??= gameObject.GetComponentInChildren<Text>();
        Refresh();
    }

    private void Refresh()
    {
        if (label is not null && _labels.Length > 0) label.text = _labels[_index];
    }

    public void OnPointerClick(PointerEventData eventData) => Step(1);

    public void OnSubmit(BaseEventData eventData) => Step(1);

    public override void OnMove(AxisEventData eventData)
    {
        if (IsInteractable() && eventData.moveDir is MoveDirection.Left or MoveDirection.Right)
        {
            Step(eventData.moveDir == MoveDirection.Right ? 1 : -1);
            return;
        }
        base.OnMove(eventData);
    }
}
