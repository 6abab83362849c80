using KartRace.Engine.InputSystem;
using KartRace.Engine.Objects;
using KartRace.Engine.Timing;
using KartRace.Engine.UI.Events;

namespace KartRace.Engine.UI.Widgets;

/// <summary>Which characters an input field takes.</summary>
public enum CharacterValidation
{
    None,

    /// <summary>Digits, and a minus sign first.</summary>
    Integer,

    /// <summary>Digits, one decimal point, and a minus sign first.</summary>
    Decimal,

    /// <summary>ASCII letters and digits.</summary>
    Alphanumeric,

    /// <summary>Letters, digits, '_' and '-', and single spaces between words (player names).</summary>
    Name,
}

/// <summary>
/// A one-line text box. A click (or submit while selected) focuses it; typed characters go in at the caret when
/// the filter and <see cref="characterLimit"/> allow; Backspace, Delete, Left, Right, Home and End edit;
/// Enter submits; Escape restores the text it had when focused. Its text component shows the text literally
/// (markup off), so whatever a player types shows as typed.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISubmitHandler, IUpdateSelectedHandler
{
    private string _text = string.Empty;
    private string _textAtFocus = string.Empty;
    private int _caret;
    private Text? _textComponent;
    private KeyRepeat _editRepeat;

    public UIEvent<string> onValueChanged { get; } = new();

    /// <summary>Raised when editing ends (submit, Escape or losing the selection) with the final text.</summary>
    public UIEvent<string> onEndEdit { get; } = new();

    /// <summary>Raised when Enter ends editing.</summary>
    public UIEvent<string> onSubmit { get; } = new();

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int characterLimit { get; set; }

    public CharacterValidation characterValidation { get; set; }

    /// <summary>A filter over the built-in one: (text, position, character) -> the character to insert, or '\0' to refuse.</summary>
    public Func<string, int, char, char>? onValidateInput { get; set; }

    public bool readOnly { get; set; }

    /// <summary>Caret blinks per second.</summary>
    public float caretBlinkRate { get; set; } = 1.7f;

    /// <summary>Shows the text; markup is switched off on it.</summary>
    public Text? textComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            if (value is not null) value.richText = false;
            UpdateDisplay();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder { get; set; }

    public bool isFocused { get; private set; }

    public int caretPosition
    {
        get => _caret;
        set
        {
            _caret = Math.Clamp(value, 0, _text.Length);
            caretChangedAt = Time.unscaledTime;
        }
    }

    /// <summary>When the caret last moved (it shows solid for a moment after).</summary>
    internal float caretChangedAt { get; private set; }

    public string text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>Shows a value without raising <see cref="onValueChanged"/> (a bound widget showing a stored value).</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == _text) return;
        _text = value;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        UpdateDisplay();
        if (notify) onValueChanged.Invoke(_text);
    }

    private void UpdateDisplay()
    {
        if (_textComponent.IsAlive()) _textComponent!.text = _text;
        if (placeholder.IsAlive()) placeholder!.enabled = _text.Length == 0;
    }

    /// <summary>Starts editing with the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!isActiveAndEnabled || !IsInteractable() || readOnly) return;
        if (EventSystem.current?.currentSelectedGameObject != gameObject) Select();
        if (isFocused) return;
        isFocused = true;
        _textAtFocus = _text;
        caretPosition = _text.Length;
        _editRepeat.Clear();
    }

    /// <summary>Stops editing and raises <see cref="onEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!isFocused) return;
        isFocused = false;
        onEndEdit.Invoke(_text);
    }

    public void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    public void OnSubmit(BaseEventData eventData) => ActivateInputField();

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    protected internal override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    /// <summary>Whether a character passes the filter at a position; the one to insert, or '\0'.</summary>
    public char Validate(string current, int position, char c)
    {
        if (char.IsControl(c) || c == RichText.EscapeMark) return '\0';
        if (onValidateInput is not null) return onValidateInput(current, position, c);
        switch (characterValidation)
        {
            case CharacterValidation.Integer:
                if (char.IsAsciiDigit(c)) return c;
                return c == '-' && position == 0 && !current.Contains('-') ? c : '\0';
            case CharacterValidation.Decimal:
                if (char.IsAsciiDigit(c)) return c;
                if (c == '.' && !current.Contains('.')) return c;
                return c == '-' && position == 0 && !current.Contains('-') ? c : '\0';
            case CharacterValidation.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c) ? c : '\0';
            case CharacterValidation.Name:
                if (char.IsLetterOrDigit(c) || c is '_' or '-') return c;
                if (c != ' ' || position == 0) return '\0';
                bool spaceBefore = current[position - 1] == ' ';
                bool spaceAfter = position < current.Length && current[position] == ' ';
                return spaceBefore || spaceAfter ? '\0' : c;
            default:
                return c;
        }
    }

    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!isFocused) return;
        // Every key this frame is the field's: navigation, submit and back wait.
        eventData.Use();
        if (Input.GetKeyDown(Key.Enter))
        {
            onSubmit.Invoke(_text);
            DeactivateInputField();
            return;
        }
        if (Input.GetKeyDown(Key.Escape))
        {
            SetText(_textAtFocus, notify: true);
            DeactivateInputField();
            return;
        }
        var typed = Input.inputChars;
        for (int i = 0; i < typed.Count; i++) Insert(typed[i]);
        if (Input.GetKeyDown(Key.Home)) caretPosition = 0;
        if (Input.GetKeyDown(Key.End)) caretPosition = _text.Length;
        Key held = Input.GetKey(Key.Backspace) ? Key.Backspace
            : Input.GetKey(Key.Delete) ? Key.Delete
            : Input.GetKey(Key.Left) ? Key.Left
            : Input.GetKey(Key.Right) ? Key.Right
            : Key.None;
        var es = EventSystem.current;
        if (!_editRepeat.Fire((int)held, Time.unscaledTime, es?.repeatDelay ?? 0.5f, 0.05f)) return;
        switch (held)
        {
            case Key.Backspace when _caret > 0:
                _caret--;
                Remove(_caret);
                break;
            case Key.Delete when _caret < _text.Length:
                Remove(_caret);
                break;
            case Key.Left:
                caretPosition = _caret - 1;
                break;
            case Key.Right:
                caretPosition = _caret + 1;
                break;
        }
    }

    private void Insert(char c)
    {
        if (readOnly) return;
        if (characterLimit > 0 && _text.Length >= characterLimit) return;
        char accepted = Validate(_text, _caret, c);
        if (accepted == '\0') return;
        int at = _caret;
        _caret = at + 1;
        SetText(_text.Insert(at, accepted.ToString()), notify: true);
        caretPosition = _caret;
    }

    private void Remove(int index)
    {
        if (readOnly) return;
        SetText(_text.Remove(index, 1), notify: true);
        caretPosition = index;
    }
}
