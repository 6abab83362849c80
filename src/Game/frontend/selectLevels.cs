using KartRace.Engine.Diagnostics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Scenes;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Widgets;
using KartRace.Game.Frontend.Loading;
using KartRace.Game.Progress;

namespace KartRace.Game.Frontend;

/// <summary>
/// The level grid: one button per career level, locked, open or won with 1 to 3 stars from the player's keys, the
/// level a player continues with marked, and the levels whose scene is not built yet saying so. The skip passes
/// the first level not won; its button shows only where a rewarded video can pay for it and something can be skipped.
/// </summary>
public sealed class selectLevels : Behaviour
{
    public const string LockedText = "LOCKED", NotBuiltText = "NOT BUILT YET", NextText = "NEXT";

    /// <summary>The grid of the scene showing, if any: set when it wakes, cleared when it goes.</summary>
    public static selectLevels? instance;

    /// <summary>Level buttons in career order (button i is level i + 1).</summary>
    public Button?[] levels = Array.Empty<Button?>();
    /// <summary>Three star images per level, in level order.</summary>
    public Image?[] stars = Array.Empty<Image?>();
    public Color YellowStar = new(1f, 0.78f, 0.18f), SilverStar = new(0.45f, 0.5f, 0.62f);
    public Text?[] states = Array.Empty<Text?>();
    public string[] LevelNumbers = CareerRules.DefaultLevelNumbers();
    public SceneObject? skipButton;

    public const string SkipRewardText = "the next level opened";

    /// <summary>Whether a rewarded break can pay for a skip.</summary>
    public static Func<bool> SkipOffered { get; set; } = () => Services.admanager.RewardsOffered;

    public int latestLevel = -1;

    protected override void Awake()
    {
        instance = this;
        foreach (var problem in CareerRules.LevelNumberProblems(LevelNumbers, levels.Length)) Log.Error("Level grid: " + problem);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start() => ReloadLevels();

    /// <summary>Locks, stars, the next-level mark and the not-built captions from the keys.</summary>
    public void ReloadLevels()
    {
        latestLevel = CareerRules.Frontier();
        for (int i = 0; i < levels.Length; i++)
        {
            int n = i + 1;
            var level = CareerRules.Grid(n);
            bool built = SceneManager.HasScene(SceneRoles.CareerLevelIndex(n));
            if (levels[i] is { } button) button.interactable = level.Lock != LevelLock.Locked;
            for (int k = 0; k < 3; k++)
            {
                if (i * 3 + k >= stars.Length || stars[i * 3 + k] is not { } star) continue;
                star.gameObject.SetActive(level.Lock != LevelLock.Locked);
                star.color = k < level.Stars ? YellowStar : SilverStar;
            }
            if (i < states.Length && states[i] is { } state) state.text = StateText(level, built, n == latestLevel);
        }
        skipButton?.SetActive(SkipOffered() && CareerRules.SkipTarget() != 0);
        // Up from the offer goes to the level it would pass, when that world is the one showing.
        if (skipButton?.GetComponent<Button>() is { } skip && latestLevel >= 1 && latestLevel <= levels.Length)
            skip.navigation = new Navigation(NavigationMode.Automatic, selectOnUp: levels[latestLevel - 1]);
    }

    /// <summary>The caption under a level's stars: locked, not built yet (both where both hold), or the level to play next.</summary>
    public static string StateText(GridLevel level, bool built, bool next)
    {
        if (level.Lock == LevelLock.Locked) return built ? LockedText : LockedText + "\n" + NotBuiltText;
        if (!built) return NotBuiltText;
        return next ? NextText : "";
    }

    /// <summary>Plays level <paramref name="levelNumber"/> when it is open.</summary>
    public void Play(int levelNumber)
    {
        if (CareerRules.Grid(levelNumber).Lock == LevelLock.Locked) return;
        MainMenu.OnClick_Levels(levelNumber);
    }

    /// <summary>Plays the level a player continues with.</summary>
    public void openLatest() => MainMenu.OnClick_Levels(CareerRules.Frontier());

    /// <summary>The skip button: a bonus break, and the skip when it was watched to the end.</summary>
    public static void SkipLevelWithWatchVideo()
    {
        if (CareerRules.SkipTarget() == 0) return;
        Services.admanager.instance.ShowRewardedVideAdGeneric(() => SkipLevel(), SkipRewardText);
    }

    /// <summary>
    /// The skip's reward: passes the first level not won and saves, whether or not a grid is showing (a reward can
    /// arrive after the page closed); a showing grid reloads.
    /// </summary>
    public static bool SkipLevel()
    {
        bool skipped = CareerRules.Skip();
        if (instance.IsAlive()) instance!.ReloadLevels();
        return skipped;
    }
}
