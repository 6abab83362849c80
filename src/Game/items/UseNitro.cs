using KartRace.Engine.InputSystem;
using KartRace.Engine.Objects;
using KartRace.Engine.Timing;
using KartRace.Game.Kart;
using KartRace.Game.Progress;
using KartRace.Game.Race;

namespace KartRace.Game.Items;

/// <summary>
/// Spends one nitro charge from the stock on the local kart: nitro 5 and a push along its heading. Only while the
/// race runs for it (past the countdown, not finished, its kart there, the game not paused); the charge is taken
/// after the boost is applied, so a press that cannot act costs nothing. Shift or the right shoulder press it too.
/// </summary>
public sealed class UseNitro : Behaviour
{
    public const float Level = 5f;
    /// <summary>The push of a spent charge, in newtons for one physics step; the same wherever the kart is seen.</summary>
    public const float Push = 2_500_000f;
    public const GamepadButton PadButton = GamepadButton.RightShoulder;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.LeftShift) || Input.GetKeyDown(Key.RightShift) || Input.GetGamepadButtonDown(PadButton)) useNitro();
    }

    /// <summary>Whether a charge can act now.</summary>
    public static bool CanAct(PlayerCar? kart) =>
        kart.IsAlive() && GameManager.isStarted && GameManager.count <= 1f && !kart!.finished && !GameManager.finish && Time.timeScale > 0f;

    public void useNitro() => Spend(PlayerCar.player);

    /// <summary>True when a charge was spent.</summary>
    public static bool Spend(PlayerCar? kart)
    {
        if (!CanAct(kart) || PlayerKeys.Nitro.Get() <= 0) return false;
        kart!.turbo = Level;
        kart.body?.AddForce(kart.transform.forward * Push);
        PlayerKeys.Nitro.Add(-1);
        sfx.Live?.PlayNitro();
        kart.SendNitro();
        return true;
    }
}
