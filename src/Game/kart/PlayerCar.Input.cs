using KartRace.Engine.Objects;
using KartRace.Game.Race;

namespace KartRace.Game.Kart;

public sealed partial class PlayerCar
{
    private bool _brakeKeyHeld;

    protected override void Update()
    {
        if (Human)
        {
            if (!Online && GameManager.isStarted && !finished)
            {
                KeyboardAndControlStep();
                ResetKeyStep();
                if (InOnlineRace) ReportControlChange();
            }
            // The time trial's finisher stays the player's, but no key steers it past the line.
            else if (!Online && finished && IsGrounded) RunOutStep();
        }
        else if (GameManager.isStarted)
        {
            if (IsGrounded) AIInput();
            else horizontal = 0f;
            if (Anim is not null) Anim.Speed = throttle;
        }
    }

    /// <summary>
    /// The local kart's inputs: keyboard, gamepad and the on-screen controls' holder, each kept apart and
    /// combined, so a held key and a held touch both count and neither clears the other.
    /// </summary>
    private void KeyboardAndControlStep()
    {
        var keys = DrivingInput.ReadKeyboard();
        var pad = DrivingInput.ReadGamepad();
        AutomaticSchemeBrake(keys.backward || pad.backward);
        float v = DrivingInput.Vertical(keys, pad, onlineControl);
        float h = DrivingInput.Horizontal(keys, pad, onlineControl);
        // One input changes per frame, throttle first, as the online input message expects.
        if (throttle != v) throttle = v;
        else if (horizontal != h) horizontal = h;
        if (Anim is not null)
        {
            Anim.Speed = throttle;
            Anim.Nitro = turbo;
        }
    }

    /// <summary>With automatic throttle, the brake key or trigger brakes the way the on-screen brake does.</summary>
    private void AutomaticSchemeBrake(bool held)
    {
        if (held == _brakeKeyHeld) return;
        _brakeKeyHeld = held;
        var gm = GameManager.gamemanager;
        if (GameManager.DefaultControls || !gm.IsAlive()) return;
        gm!.setvertical(held ? -1f : 0f);
    }
}
