using System.Numerics;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Scenes;
using KartRace.Engine.Timing;
using KartRace.Engine.UI;
using KartRace.Game.Frontend.Loading;
using KartRace.Game.Progress;
using KartRace.Game.Race;

namespace KartRace.Game.Frontend;

/// <summary>
/// The world carousel: six world pages on a strip that slides from page to page, an indicator per world, and the
/// level starts. It opens on the world of the level a player continues with (<see cref="CareerRules.Frontier"/>,
/// worlds 1 to 5 first); every level start goes through <see cref="SceneRoles"/>, so a level's build index is its
/// number, whatever the build order's other scenes are.
/// </summary>
public sealed partial class MainMenu
{
    public const float SlideSeconds = 0.5f;

    /// <summary>The strip that carries the world pages; its child count is the number of worlds.</summary>
    public RectTransform? LevelSlider;

    /// <summary>One indicator per world; its first child is its highlight.</summary>
    public SceneObject?[] LevelOn = Array.Empty<SceneObject?>();

    /// <summary>Width of a page: the strip stands at -page × this for a page.</summary>
    public float pageWidth = 1200f;

    public int CurrentWorld;
    public int latestLevel;
    public int[] Completed = new int[CareerRecords.Worlds];

    /// <summary>The grid of the level buttons on the pages.</summary>
    public selectLevels? grid;

    public static bool FromStore;

    private float _slideFrom, _slideTo, _slideTime = -1f;

    private int Worlds => LevelSlider is null ? CareerRecords.Worlds : Math.Max(1, LevelSlider.transform.childCount);

    protected override void Start() => Set_Levels();

    /// <summary>Reads the worlds' progress, rebuilds the grid and goes to the world a player continues in.</summary>
    public void Set_Levels()
    {
        for (int w = 1; w <= CareerRecords.Worlds; w++) Completed[w - 1] = CareerRules.Completed(w);
        latestLevel = CareerRules.Frontier();
        grid?.ReloadLevels();
        CurrentWorld = CareerRules.OpeningWorld();
        SetSliderPos();
    }

    /// <summary>Highlights world <paramref name="x"/> (wrapped into the worlds there are).</summary>
    public void ChangeLevel(int x)
    {
        Highlight(SelectedLevel, false);
        int worlds = Worlds;
        SelectedLevel = x >= worlds ? 0 : x < 0 ? worlds - 1 : x;
        Highlight(SelectedLevel, true);
    }

    public void NextButton()
    {
        CurrentWorld = CurrentWorld + 1 >= Worlds ? 0 : CurrentWorld + 1;
        ChangeLevel(CurrentWorld);
        SetPosition();
    }

    public void PreviousButton()
    {
        CurrentWorld = CurrentWorld - 1 < 0 ? Worlds - 1 : CurrentWorld - 1;
        ChangeLevel(CurrentWorld);
        SetPosition();
    }

    /// <summary>Puts the strip at the current world's page at once.</summary>
    public void SetSliderPos()
    {
        ChangeLevel(CurrentWorld);
        _slideTime = -1f;
        if (LevelSlider is not null) LevelSlider.anchoredPosition = new Vector2(-SelectedLevel * pageWidth, LevelSlider.anchoredPosition.Y);
    }

    /// <summary>Slides the strip to the highlighted world's page over <see cref="SlideSeconds"/>, replacing a slide under way.</summary>
    public void SetPosition()
    {
        if (LevelSlider is null) return;
        _slideFrom = LevelSlider.anchoredPosition.X;
        _slideTo = -SelectedLevel * pageWidth;
        _slideTime = 0f;
    }

    /// <summary>True while the strip is sliding.</summary>
    public bool IsSliding => _slideTime >= 0f;

    // PERF: runs every frame the career page is open; no allocation.
    protected override void Update()
    {
        if (_slideTime < 0f || LevelSlider is null) return;
        _slideTime += Time.unscaledDeltaTime;
        float t = Mathf.Clamp01(_slideTime / SlideSeconds);
        float eased = 1f - (1f - t) * (1f - t);
        LevelSlider.anchoredPosition = new Vector2(Mathf.Lerp(_slideFrom, _slideTo, eased), LevelSlider.anchoredPosition.Y);
        if (t >= 1f) _slideTime = -1f;
    }

    /// <summary>Stars for a place: 3 for first, 2 for second, 1 for third.</summary>
    public int CheckPosition(int place) => CareerRules.Stars(place);

    /// <summary>Continues the career: the level a player continues with.</summary>
    public void OnClick_DirectPlay() => OnClick_Levels(latestLevel);

    /// <summary>Starts career level <paramref name="levelNumber"/>; one that has no scene yet says so and loads nothing.</summary>
    public static bool OnClick_Levels(int levelNumber)
    {
        int index = SceneRoles.CareerLevelIndex(levelNumber);
        Log.Info("level " + levelNumber + " (scene " + index + ")");
        FromStore = false;
        if (!SceneRoles.IsCareerLevel(index)) return false;
        if (!SceneManager.HasScene(index))
        {
            MessageBox.Show(NotBuiltText(levelNumber), null);
            return false;
        }
        Store.gameMode = Store.GameMode.Career;
        GameManager.Mode = GameManager.gameMode.career;
        return Loading_Manager.instance.Load_Level(index, 0f, true, false);
    }

    public static string NotBuiltText(int levelNumber)
    {
        var (w, l) = PlayerKeys.CareerLevel(levelNumber);
        return "Level " + w + "-" + l + " is not built yet.\nIt comes with its world in a later version.";
    }

    public void openTrial()
    {
        if (SceneManager.HasScene(SceneRoles.TimeTrial)) Loading_Manager.instance.Load_Level(SceneRoles.TimeTrial, 0f, true, false);
        else MessageBox.Show("The time trial track is not built yet.", null);
    }

    private void Highlight(int world, bool on)
    {
        if (world < 0 || world >= LevelOn.Length || LevelOn[world] is not { } indicator || !indicator.IsAlive()) return;
        if (indicator.transform.childCount > 0) indicator.transform.GetChild(0).gameObject.SetActive(on);
    }
}
