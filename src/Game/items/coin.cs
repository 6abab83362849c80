using System.Collections;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Resources;
using KartRace.Engine.Timing;
using KartRace.Game.Kart;
using KartRace.Game.Progress;
using KartRace.Game.Race;

namespace KartRace.Game.Items;

/// <summary>
/// The coin spawner: scatters copies of <see cref="coinT"/> two units above track points once the track exists,
/// and credits the player's pickups (5 coins each, saved at once and counted in the race's tally).
/// </summary>
public sealed class coin : Behaviour
{
    public const int Value = 5;
    public const float Height = 2f;
    public const float PopupSeconds = 1f;

    /// <summary>The coin template's name.</summary>
    public string coinT = string.Empty;
    /// <summary>The HUD's "+5" popup.</summary>
    public SceneObject? coinText;

    public static coin? instance;
    public static SceneObject? coinTextS;

    /// <summary>Draws which points get a coin; tests seed it.</summary>
    public Rng Random = Rng.Shared;

    /// <summary>Coins placed by this spawner, in track order.</summary>
    public readonly List<SceneObject> Placed = new();

    protected override void Start()
    {
        instance = this;
        coinTextS = coinText;
        StartCoroutine(Scatter());
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private IEnumerator Scatter()
    {
        yield return new WaitForSeconds(TrackItems.ScatterDelay);
        // Online the raced track is built only when the server's level is switched on; wait for it however long that is.
        yield return new WaitUntil(TrackItems.RacedTrackReady);
        var points = PlayerCar.pointList!;
        var chosen = new List<int>();
        TrackItems.Scatter(points, Random.NextValue, chosen);
        for (int i = 0; i < chosen.Count; i++)
        {
            var at = points[chosen[i]] + new System.Numerics.Vector3(0f, Height, 0f);
            // At the top level, with the template's own rotation.
            var copy = Templates.Instantiate(coinT);
            if (copy is null) yield break;
            copy.transform.position = at;
            Placed.Add(copy);
        }
    }

    /// <summary>One pickup by the local player: popup, 5 coins saved at once, 5 more in the race's tally.</summary>
    public static void gotCoint()
    {
        if (!PlayerKeys.ZiviCoinsCollected.Exists) PlayerKeys.ZiviCoinsCollected.Set(0);
        var spawner = instance.IsAlive() ? instance : null;
        if (coinTextS.IsAlive())
        {
            coinTextS!.SetActive(true);
            spawner?.Invoke(HidePopup, PopupSeconds);
        }
        PlayerKeys.Current_Money.Add(Value);
        var gm = GameManager.gamemanager;
        if (gm.IsAlive()) gm!.coinsCollected += Value;
    }

    private static readonly Action HidePopup = static () =>
    {
        if (coinTextS.IsAlive()) coinTextS!.SetActive(false);
    };
}
