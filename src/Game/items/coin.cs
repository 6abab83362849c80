using KartRace.Engine.Objects;
using KartRace.Game.Progress;
using KartRace.Game.Race;

namespace KartRace.Game.Items;

/// <summary>
/// The coin spawner: scatters copies of <see cref="coinT"/> two units above track points once the track exists,
/// and credits the player's pickups (5 coins each, saved at once and counted in the race's tally).
/// </summary>
public sealed class coin : TrackScatter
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

    protected override string TemplateName => coinT;

    protected override float Lift => Height;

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
