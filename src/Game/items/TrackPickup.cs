using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using KartRace.Engine.Timing;
using KartRace.Game.Kart;

namespace KartRace.Game.Items;

/// <summary>
/// Something on the track the local player's kart collects by driving through it (computer and remote karts
/// drive through): the coin sound, a trick, then it rides the kart and flies away (<see cref="FlyAway"/>).
/// </summary>
public abstract class TrackPickup : Behaviour
{
    public bool collected;
    public bool upup;
    public float ySpeed;

    private float _collectedAt;

    // PERF: a few dozen lie on the track; each wakes its frame step only once collected (notices come regardless).
    protected override void Awake() => enabled = false;

    /// <summary>What the pickup gives the kart that collected it.</summary>
    protected abstract void Collected(PlayerCar kart);

    protected override void OnTriggerEnter(Collider other)
    {
        if (collected) return;
        var kart = other.GetComponentInParent<PlayerCar>();
        if (kart is null || !kart.Human || kart.Online) return;
        collected = true;
        sfx.Live?.PlayCoin();
        kart.Anim?.Trick();
        FlyAway.Attach(gameObject, kart);
        _collectedAt = Time.time;
        enabled = true;
        Collected(kart);
    }

    private void StartFlying()
    {
        upup = true;
        if (GetComponentInChildren<Spin>() is { } spin) spin.rate = FlyAway.SpinRate;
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
