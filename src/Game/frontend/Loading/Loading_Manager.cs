using System.Collections;
using KartRace.Engine.Audio;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Hosting;
using KartRace.Engine.InputSystem;
using KartRace.Engine.Objects;
using KartRace.Engine.Scenes;
using KartRace.Engine.Timing;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Events;
using KartRace.Engine.UI.Widgets;
using KartRace.Game.Race;

namespace KartRace.Game.Frontend.Loading;

/// <summary>
/// The one scene loader, alive for the whole run: every scene change goes through <see cref="Load_Level"/>, which
/// shows the loading screen, loads in the background, activates the scene and, for a race, starts it. One load
/// at a time; a request for a scene that does not exist never shows the screen.
/// </summary>
public sealed class Loading_Manager : Behaviour
{
    public SceneObject? Loading_Screen;
    public SceneObject? Black_Screen;
    public SceneObject? Button_Screen;
    public Image? FillBar;
    public Text? StatusText;
    public SceneObject? RateGamePanel;
    /// <summary>The click of every button of the game (the source on the loader's object).</summary>
    public AudioSource? Audio;
    public AudioClip? ClickClip;

    public AsyncOperation? async;
    public int LvlToLoad = -1;
    public bool isGameScene;
    public float lastLevel = -1f;
    public float lastLoadingTime = -1f;

    /// <summary>Seconds between the request and the start of the background load, and the pause on a full bar.</summary>
    public const float StartDelay = 0.01f, FullBarPause = 0.1f;

    private static Loading_Manager? _instance;
    private bool _loading;

    /// <summary>The loader; a bare one (no screens) is made when there is none.</summary>
    public static Loading_Manager instance
    {
        get
        {
            if (_instance.IsAlive()) return _instance!;
            var go = new SceneObject("Loading_Manager");
            return go.AddComponent<Loading_Manager>();
        }
    }

    /// <summary>The loader if one exists, without making one.</summary>
    public static Loading_Manager? Existing => _instance.IsAlive() ? _instance : null;

    /// <summary>A load is between its request and its end (activated or failed).</summary>
    public bool isLoading => _loading;

    /// <summary>Raised when a load ends: the build index, and whether the scene was activated.</summary>
    public event Action<int, bool>? loadFinished;

    protected override void Awake()
    {
        // A second loader (the front-end scene loaded again) goes before it touches anything shared.
        if (_instance.IsAlive() && _instance != this)
        {
            Destroy(gameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(gameObject);
        Audio = GetComponent<AudioSource>();
        Loading_Screen?.SetActive(false);
        Button_Screen?.SetActive(false);
        Store.PlayReady = false;
        MainMenu.SelectedLevel = 0;
    }

    /// <summary>A press on a button, by the pointer or by Enter, clicks.</summary>
    protected override void Update()
    {
        if (Audio is null || ClickClip is null) return;
        bool pressed = Input.GetMouseButtonDown(0) && EventSystem.current?.IsPointerOverGameObject() == true;
        if (!pressed && !Input.GetKeyDown(Key.Enter)) return;
        var selected = EventSystem.current?.currentSelectedGameObject;
        if (selected?.GetComponent<Selectable>() is { } widget && widget.IsInteractable()) Audio.PlayOneShot(ClickClip);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>
    /// Loads build index <paramref name="LevelNumber"/>; <paramref name="ShowBlack"/> marks it as a race scene, which
    /// starts once active. False when the request is refused: no such scene, or a load already running.
    /// <paramref name="Delay"/> and <paramref name="hideAds"/> have no effect.
    /// </summary>
    public bool Load_Level(int LevelNumber, float Delay = 0f, bool ShowBlack = false, bool hideAds = false)
    {
        Log.Info("Load_Level " + LevelNumber);
        if (SceneRoles.IsUndefined(LevelNumber) || !SceneManager.HasScene(LevelNumber))
        {
            Log.Error($"Scene {LevelNumber} cannot be loaded: no scene has that build index");
            return false;
        }
        if (_loading)
        {
            // The same scene asked for twice (a double press) or another one meanwhile: the running load wins.
            Log.Info($"Scene {LevelNumber} not loaded: scene {LvlToLoad} is still loading");
            return false;
        }
        _loading = true;
        lastLevel = LevelNumber;
        lastLoadingTime = Time.realtimeSinceStartup;
        isGameScene = ShowBlack || GameManager.ComingFromMultiplayer;
        Loading_Screen?.SetActive(true);
        LvlToLoad = LevelNumber;
        SetFill(0.01f);
        Log.Info("loading level");
        StartCoroutine(LoadInBackground(LevelNumber));
        return true;
    }

    private void SetFill(float fill)
    {
        if (FillBar is null) return;
        FillBar.fillAmount = fill;
        if (StatusText is not null) StatusText.text = LoadProgressText.Format(fill);
    }

    private IEnumerator LoadInBackground(int index)
    {
        yield return new WaitForSecondsRealtime(StartDelay);
        Log.Info("loading level dynamically!");
        var op = SceneManager.LoadSceneAsync(index);
        async = op;
        op.allowSceneActivation = false;
        while (!op.isDone && op.progress < 0.9f)
        {
            SetFill(op.progress);
            yield return null;
        }
        if (op.failed)
        {
            Fail(index);
            yield break;
        }
        SetFill(1f);
        yield return new WaitForSecondsRealtime(FullBarPause);
        if (StatusText is not null) StatusText.text = LoadProgressText.Finished;
        op.allowSceneActivation = true;
        while (!op.isDone) yield return null;
        if (op.failed)
        {
            Fail(index);
            yield break;
        }
        Log.Info("async success");
        Finish(index);
    }

    private void Fail(int index)
    {
        Log.Error($"Scene {index} did not load; staying where we are");
        HideScreens();
        _loading = false;
        async = null;
        loadFinished?.Invoke(index, false);
    }

    private void Finish(int index)
    {
        Log.Info("loading finished!");
        _loading = false;
        async = null;
        if (isGameScene)
        {
            BeginGame();
            hideBlackScreen();
            // This frame ran the new scene's starts behind the screen; the race's first shown frame starts from here.
            GameLoop.ForgetStall();
        }
        else HideScreens();
        loadFinished?.Invoke(index, true);
    }

    private void HideScreens()
    {
        Loading_Screen?.SetActive(false);
        Button_Screen?.SetActive(false);
    }

    /// <summary>Starts the race of the scene just activated and hides the screens.</summary>
    public void BeginGame()
    {
        StartRace();
        Black_Screen?.SetActive(false);
        HideScreens();
    }

    /// <summary>
    /// "begin game!": an offline race starts counting down. With no race controller in the scene, or during the
    /// online name prompt, or in the online race (its server starts it), the start flag is left alone.
    /// </summary>
    public static void StartRace()
    {
        Log.Info("begin game!");
        var gm = GameManager.gamemanager;
        if (!gm.IsAlive() || gm!.gameObject.scene != SceneManager.GetActiveScene()) return;
        if (!GameManager.namePromptShowing && !gm.multiplayer) GameManager.isStarted = true;
    }

    public void hideBlackScreen() => Black_Screen?.SetActive(false);

    public void CloseRateGame() => RateGamePanel?.SetActive(false);
}
