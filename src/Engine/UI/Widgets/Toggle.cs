using KartRace.Engine.Objects;
using KartRace.Engine.UI.Events;

namespace KartRace.Engine.UI.Widgets;

/// <summary>
/// An on/off switch; a click or submit flips it. In a <see cref="ToggleGroup"/> turning one on turns the others
/// off, and a group that does not allow switching off keeps the last one on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private bool _registered;

    /// <summary>Shown while on (the check mark).</summary>
    public Graphic? graphic { get; set; }

    public UIEvent<bool> onValueChanged { get; } = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            if (_registered) _group?.Unregister(this);
            _registered = false;
            _group = value;
            if (isActiveAndEnabled) Register();
        }
    }

    /// <summary>Shows a value without raising <see cref="onValueChanged"/> (a bound widget showing a stored value).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData) => Flip();

    public void OnSubmit(BaseEventData eventData) => Flip();

    private void Flip()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        var g = _registered ? _group : null;
        if (!value && g.IsAlive() && !g!.allowSwitchOff && !g.AnyOtherOn(this)) return;
        _isOn = value;
        if (value && g.IsAlive()) g!.NotifyToggleOn(this, notify);
        UpdateGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    /// <summary>The group turns this one off (its own rule already checked).</summary>
    internal void SetOffFromGroup(bool notify)
    {
        if (!_isOn) return;
        _isOn = false;
        UpdateGraphic();
        if (notify) onValueChanged.Invoke(false);
    }

    /// <summary>The group turns this one on to keep its rule.</summary>
    internal void SetOnFromGroup(bool notify)
    {
        if (_isOn) return;
        _isOn = true;
        UpdateGraphic();
        if (notify) onValueChanged.Invoke(true);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Register();
        UpdateGraphic();
    }

    protected internal override void OnDisable()
    {
        if (_registered) _group?.Unregister(this);
        _registered = false;
        base.OnDisable();
    }

    private void Register()
    {
        if (_group is null || _registered) return;
        _registered = true;
        _group.Register(this);
    }

    private void UpdateGraphic()
    {
        if (graphic.IsAlive()) graphic!.enabled = _isOn;
    }
}
