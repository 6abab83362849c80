using KartRace.Engine.Diagnostics;
using KartRace.Engine.InputSystem;
using KartRace.Engine.Objects;
using KartRace.Engine.Platform;
using KartRace.Engine.Scenes;
using KartRace.Engine.Timing;
using KartRace.Engine.UI.Events;
using KartRace.Game.Frontend.Loading;
using KartRace.Game.Frontend.RacingUI;
using KartRace.Game.Race;

namespace KartRace.Game.Frontend.RaceMenus;

/// <summary>
/// The race's menu actions, on the race controller's object: pause and resume (time scale and engine sound), the
/// controls screen, restart, next level and the ways back to the front end, every scene change through the loader.
/// Escape, P or the gamepad's Start pause and resume; after the finish, Escape goes to the main menu.
/// </summary>
public sealed class UI_Manager : Behaviour
{
    public const string PauseName = "Gameplay_Pause", ControlsName = "ControlPanel", NewMenusName = "Canvas_NewMenus";

    /// <summary>The pause screen, a panel.</summary>
    public SceneObject? Canvas_Pause;
    /// <summary>The controls screen (key map and the control scheme), over the pause screen.</summary>
    public SceneObject? ControlsPopUp;

    public static UI_Manager? instance { get; private set; }

    private GameManager? _race;
    private BackAction? _back;

    public bool paused { get; private set; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        _race = GetComponent<GameManager>();
        if (_race is null)
        {
            Destroy(this);
            return;
        }
        Canvas_Pause ??= SceneObject.Find(PauseName);
        ControlsPopUp ??= SceneObject.Find(ControlsName);
        HidePanel(Canvas_Pause);
        HidePanel(ControlsPopUp);
        SceneObject.Find(NewMenusName)?.SetActive(false);
        Screen.sleepTimeout = -1;
        _back = GetComponent<BackAction>() ?? gameObject.AddComponent<BackAction>();
        _back.onBack.AddListener(OnBackKey);
    }

    protected override void Update()
    {
        if (_race is null || Services.BonusBreak.IsShowing) return;
        if (Input.GetKeyDown(Key.P) || Input.GetGamepadButtonDown(GamepadButton.Start)) TogglePause();
    }

    private bool CanPause => !GameManager.finish && MessageBox.Instance is not { isShowing: true } && !Services.BonusBreak.IsShowing;

    private void OnBackKey()
    {
        if (GameManager.finish)
        {
            On_Main_Menu();
            return;
        }
        if (ControlsPopUp.IsAlive() && ControlsPopUp!.GetComponent<UiPanel>() is { isOpen: true })
        {
            HideControls();
            return;
        }
        if (paused) On_Resume();
        else if (CanPause) On_Pause();
    }

    /// <summary>The HUD's pause button and the pause keys: pause, or resume when paused.</summary>
    public void TogglePause()
    {
        if (paused) On_Resume();
        else if (CanPause) On_Pause();
    }

    public void On_Pause()
    {
        Log.Info("pausing");
        if (_race is null || !_race.multiplayer) Time.timeScale = 0f;
        paused = true;
        if (Canvas_Pause.IsAlive())
        {
            Log.Info(Canvas_Pause!.name);
            ShowPanel(Canvas_Pause);
        }
        RaceAudio.SetEngineVolume(RaceAudio.Silent);
    }

    public void On_Resume()
    {
        Time.timeScale = 1f;
        paused = false;
        HidePanel(ControlsPopUp);
        HidePanel(Canvas_Pause);
        RaceAudio.SetEngineVolume(RaceAudio.Full);
    }

    private SceneObject? _beforeControls;

    public void ShowControls()
    {
        _beforeControls = EventSystem.current?.currentSelectedGameObject;
        ShowPanel(ControlsPopUp);
    }

    /// <summary>Closes the key map over the pause screen, and the keys go on from the button that opened it.</summary>
    public void HideControls()
    {
        HidePanel(ControlsPopUp);
        var back = _beforeControls;
        _beforeControls = null;
        if (back.IsAlive() && back!.activeInHierarchy) EventSystem.Ensure().SetSelectedGameObject(back);
    }

    public void On_Restart()
    {
        Time.timeScale = 1f;
        var scene = SceneManager.GetActiveScene();
        GameManager.level = scene.name;
        GameManager.levelnum = scene.buildIndex;
        Loading_Manager.instance.Load_Level(scene.buildIndex, 0f, true, false);
    }

    /// <summary>Back to the front end's main panel.</summary>
    public void On_Main_Menu()
    {
        RaceAudio.SetEngineVolume(RaceAudio.Silent);
        Time.timeScale = 1f;
        Loading_Manager.instance.Load_Level(SceneRoles.FrontEnd, 0f, false, false);
    }

    /// <summary>The next career level; offered only where one exists.</summary>
    public void On_Next()
    {
        Time.timeScale = 1f;
        // First: a loader made now clears the hand-over as it wakes, which must not undo what is set below.
        var loader = Loading_Manager.instance;
        int next = SceneManager.GetActiveScene().buildIndex + 1;
        Store.openStoreInmediatelly = true;
        Store.LevelToLoad = next;
        Store.PlayReady = true;
        GameManager.levelnum = next;
        loader.Load_Level(Store.LevelToLoad, 0f, true, false);
    }

    public void On_Store()
    {
        RaceAudio.SetEngineVolume(RaceAudio.Silent);
        Time.timeScale = 1f;
        var loader = Loading_Manager.instance;
        Store.PlayReady = false;
        loader.Load_Level(SceneRoles.FrontEnd, 0f, false, false);
    }

    /// <summary>Whether Next can be offered after this race: a career level below the last whose next level has a scene.</summary>
    public static bool NextLevelExists()
    {
        int index = SceneManager.GetActiveScene().buildIndex;
        return SceneRoles.HasNextLevel(index) && SceneManager.HasScene(index + 1);
    }

    private static void ShowPanel(SceneObject? target)
    {
        if (!target.IsAlive()) return;
        var panel = target!.GetComponent<UiPanel>();
        if (panel is null)
        {
            target.SetActive(true);
            return;
        }
        var manager = PanelManager.Current;
        if (manager is not null) manager.OpenPanel(panel, false, false);
        else panel.Open(false);
    }

    private static void HidePanel(SceneObject? target)
    {
        if (!target.IsAlive()) return;
        var panel = target!.GetComponent<UiPanel>();
        if (panel is null) target.SetActive(false);
        else if (panel.isOpen) panel.Close();
        else if (panel.gameObject.activeSelf && !panel.isAnyAnimatorPlaying) panel.CloseImmediate();
    }
}
