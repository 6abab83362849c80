using KartRace.Engine.InputSystem;
using KartRace.Engine.Objects;
using KartRace.Engine.Timing;
using KartRace.Engine.UI;
using KartRace.Game.Kart;
using KartRace.Game.Progress;
using KartRace.Game.Race;

namespace KartRace.Game.Frontend.RaceMenus;

/// <summary>
/// Shows the on-screen controls (steering arrows, pedals, gear lever) by the "On-screen controls" setting: always,
/// never, or (auto) from the first mouse press on the race view or touch, until a while of keyboard or gamepad
/// driving with no pointer. Hidden controls are invisible and inert; a press held as they hide is let go.
/// </summary>
public sealed class TouchControlsVisibility : Behaviour
{
    public enum Mode { Auto = 0, Always = 1, Never = 2 }

    /// <summary>Seconds of keyboard or gamepad driving, with no pointer, after which auto hides them again.</summary>
    public const float HideAfterSeconds = 6f;

    public SceneObject?[] panels = Array.Empty<SceneObject?>();

    public Mode mode { get; private set; }

    public bool shown { get; private set; }

    private float _lastPointer = float.NegativeInfinity;
    private readonly List<ButtonScript> _buttons = new();
    private readonly List<Engine.UI.Widgets.Selectable> _widgets = new();

    protected override void Start()
    {
        mode = (Mode)Math.Clamp(PlayerKeys.OnScreenControls.Get(), 0, 2);
        for (int i = 0; i < panels.Length; i++)
        {
            if (panels[i] is not { } panel) continue;
            if (panel.GetComponent<CanvasGroup>() is null) panel.AddComponent<CanvasGroup>();
            _buttons.AddRange(panel.GetComponentsInChildren<ButtonScript>(includeInactive: true));
            _widgets.AddRange(panel.GetComponentsInChildren<Engine.UI.Widgets.Selectable>(includeInactive: true));
        }
        Apply(mode == Mode.Always, force: true);
    }

    protected override void Update()
    {
        if (mode != Mode.Auto) return;
        float now = Time.unscaledTime;
        if (PointerOnRaceView())
        {
            _lastPointer = now;
            if (!shown) Apply(true);
        }
        else if (shown && DrivingByKeysOrGamepad() && now - _lastPointer > HideAfterSeconds) Apply(false);
    }

    /// <summary>A mouse button held or a finger down while the race runs (not in a menu: paused or finished).</summary>
    private static bool PointerOnRaceView()
    {
        if (Time.timeScale == 0f || GameManager.finish) return false;
        // A press on a HUD button (pause) is not a press on the race view.
        if (Engine.UI.Events.EventSystem.current?.IsPointerOverGameObject() == true) return false;
        return Input.GetMouseButton(0) || Input.touchCount > 0;
    }

    private static bool DrivingByKeysOrGamepad()
    {
        if (Input.GetKey(Key.W) || Input.GetKey(Key.A) || Input.GetKey(Key.S) || Input.GetKey(Key.D) ||
            Input.GetKey(Key.Up) || Input.GetKey(Key.Down) || Input.GetKey(Key.Left) || Input.GetKey(Key.Right)) return true;
        if (!Input.gamepadConnected) return false;
        return MathF.Abs(Input.GetGamepadAxis(GamepadAxis.LeftX)) > 0.3f || Input.GetGamepadAxis(GamepadAxis.RightTrigger) > 0.3f ||
            Input.GetGamepadAxis(GamepadAxis.LeftTrigger) > 0.3f || Input.GetGamepadButton(GamepadButton.South) || Input.GetGamepadButton(GamepadButton.West);
    }

    public void Apply(bool show, bool force = false)
    {
        if (!force && show == shown) return;
        shown = show;
        for (int i = 0; i < panels.Length; i++)
        {
            var group = panels[i]?.GetComponent<CanvasGroup>();
            if (group is null) continue;
            group.alpha = show ? 1f : 0f;
            group.interactable = show;
            group.blocksRaycasts = show;
        }
        for (int i = 0; i < _buttons.Count; i++) _buttons[i].enabled = show;
    }
}
