using System.Collections;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using KartRace.Engine.Timing;
using KartRace.Game.Kart;
using KartRace.Game.Race;

namespace KartRace.Game.Items;

/// <summary>
/// A boost pad: any kart driving over it gets a burst of nitro (5, or 3 in a time trial), set, not added; now and
/// then the rider does a trick a second later. On a reversed track the pad turns round to face the way karts come.
/// </summary>
public sealed class turbo : Behaviour
{
    public const float Boost = 5f, TimeTrialBoost = 3f;
    public const float TrickDelay = 1f;

    /// <summary>Draws whether a trick follows; tests seed it.</summary>
    public Rng Random = Rng.Shared;

    /// <summary>Laid along the driving order already: a reversed race does not turn it round.</summary>
    public bool facesTheRace;

    protected override void Start()
    {
        if (!facesTheRace) StartCoroutine(FaceTheRace());
    }

    private IEnumerator FaceTheRace()
    {
        yield return new WaitForSeconds(1f);
        var gm = GameManager.gamemanager;
        if (gm.IsAlive() && gm!.reverse) transform.RotateAround(transform.position, Vec3.up, 180f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var k = other.GetComponentInParent<PlayerCar>();
        if (k is null) return;
        if (k.Human && !k.Online) sfx.Live?.PlayNitro();
        if (k.turbo < 1f && Random.NextValue() > 0.5f) k.Anim?.TrickAfter(TrickDelay);
        var gm = GameManager.gamemanager;
        bool timeTrial = gm.IsAlive() && gm!.LevelGameMode == GameManager.levelMode.timeTrial;
        k.turbo = timeTrial ? TimeTrialBoost : Boost;
    }
}
