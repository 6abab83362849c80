using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using KartRace.Engine.Timing;
using KartRace.Game.Kart;
using KartRace.Game.Progress;

namespace KartRace.Game.Items;

/// <summary>
/// An attack pickup on the track. The local player who drives through it holds one attack of a random kind
/// (a second pickup before throwing keeps one attack, maybe of another kind); it lasts the whole run of the game.
/// </summary>
public sealed class ThrowObjects : Behaviour
{
    public const int Kinds = 3;

    /// <summary>Attacks in hand: 1 after a pickup, 0 after a throw.</summary>
    public static int attackCount;

    public bool collected;
    public bool upup;
    public float ySpeed;

    /// <summary>Draws the kind; tests seed it.</summary>
    public static Rng KindRandom = Rng.Shared;

    private float _collectedAt;

    /// <summary>The kind in hand as stored, held to 0..2 whatever the save says.</summary>
    public static int HeldKind => Math.Clamp(PlayerKeys.AttackNo.Get(), 0, Kinds - 1);

    // PERF: a few dozen lie on the track; each wakes its frame step only once collected (notices come regardless).
    protected override void Awake() => enabled = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (collected) return;
        var kart = other.GetComponentInParent<PlayerCar>();
        if (kart is null || !kart.Human || kart.Online) return;
        collected = true;
        sfx.Live?.PlayCoin();
        kart.Anim?.Trick();
        FlyAway.Attach(gameObject, kart);
        attackCount = 1;
        _collectedAt = Time.time;
        enabled = true;
        PlayerKeys.AttackNo.Set(KindRandom.NextRange(0, Kinds));
    }

    private void StartFlying()
    {
        upup = true;
        var spin = GetComponentInChildren<Spin>();
        if (spin is not null) spin.rate = FlyAway.SpinRate;
    }

    protected override void Update()
    {
        if (!collected) return;
        float t = Time.time - _collectedAt;
        if (!upup && t >= FlyAway.SpinAfter) StartFlying();
        if (upup) FlyAway.Step(transform, ref ySpeed, Time.deltaTime);
        if (t >= FlyAway.GoneAfter) gameObject.SetActive(false);
    }
}
