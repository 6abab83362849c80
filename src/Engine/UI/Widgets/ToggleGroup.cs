using KartRace.Engine.Objects;

namespace KartRace.Engine.UI.Widgets;

/// <summary>
/// Keeps at most one of its toggles on; without <see cref="allowSwitchOff"/>, exactly one (the first is turned on when
/// the group starts with none on).
/// </summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();
    private bool _started;

    public bool allowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> toggles => _toggles;

    internal void Register(Toggle toggle)
    {
        if (_toggles.Contains(toggle)) return;
        _toggles.Add(toggle);
        // A toggle that joins switched on wins over the ones already on, quietly: nothing was chosen by the player.
        if (toggle.isOn) NotifyToggleOn(toggle, notify: false);
        if (_started) EnsureValidState();
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal bool AnyOtherOn(Toggle toggle)
    {
        for (int i = 0; i < _toggles.Count; i++)
        {
            if (_toggles[i] != toggle && _toggles[i].isOn) return true;
        }
        return false;
    }

    internal void NotifyToggleOn(Toggle toggle, bool notify)
    {
        for (int i = 0; i < _toggles.Count; i++)
        {
            if (_toggles[i] != toggle) _toggles[i].SetOffFromGroup(notify);
        }
    }

    public bool AnyTogglesOn()
    {
        for (int i = 0; i < _toggles.Count; i++)
        {
            if (_toggles[i].isOn) return true;
        }
        return false;
    }

    public Toggle? GetFirstActiveToggle()
    {
        for (int i = 0; i < _toggles.Count; i++)
        {
            if (_toggles[i].isOn) return _toggles[i];
        }
        return null;
    }

    /// <summary>Turns every toggle off, whatever <see cref="allowSwitchOff"/> says.</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        for (int i = 0; i < _toggles.Count; i++) _toggles[i].SetOffFromGroup(notify);
    }

    /// <summary>Restores the group's rule: one on when switching off is not allowed, never more than one.</summary>
    public void EnsureValidState()
    {
        var first = GetFirstActiveToggle();
        if (first is not null) NotifyToggleOn(first, notify: true);
        else if (!allowSwitchOff && _toggles.Count > 0) _toggles[0].SetOnFromGroup(notify: true);
    }

    protected internal override void Start()
    {
        _started = true;
        EnsureValidState();
    }
}
