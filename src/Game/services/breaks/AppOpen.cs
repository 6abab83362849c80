using KartRace.Engine.Diagnostics;
using KartRace.Engine.Objects;
using KartRace.Engine.Platform;
using KartRace.Engine.Scenes;
using KartRace.Engine.Timing;
using KartRace.Game.Frontend.Loading;

namespace KartRace.Game.Services;

/// <summary>
/// The break when the game comes back to the front (its window regains the focus). Off unless the setting turns
/// it on; never in a race scene, never right after a rewarded break, and closing it puts back the time scale it
/// found. While it is on, the game holds still in the background, except in the online scene, whose race goes on.
/// </summary>
public sealed class AppOpen : Behaviour
{
    public const string Prefix = "AppOpen ";

    public static AppOpen? instance;

    /// <summary>Breaks on coming back may show at all.</summary>
    public static bool CanShowAppOpen = true;

    private static bool _allowed = true;
    private static float _allowAt = -1f;

    /// <summary>Allowed now: false while another break is on screen and for a few seconds after it.</summary>
    public static bool isAdShown
    {
        get => _allowed || (_allowAt >= 0f && Time.realtimeSinceStartup >= _allowAt);
        set
        {
            _allowed = value;
            _allowAt = -1f;
        }
    }

    /// <summary>Allowed again <paramref name="seconds"/> of real time from now.</summary>
    public static void AllowAfter(float seconds)
    {
        _allowed = false;
        _allowAt = Time.realtimeSinceStartup + seconds;
    }

    /// <summary>The first return to the front after start is the start itself.</summary>
    public bool FirstTimeforeground = true;

    public event Action? OnAdOpeningEvent, OnAdClosedEvent;

    public bool Showing { get; private set; }

    /// <summary>Starts the service for the run when the setting asks for it; true when it runs.</summary>
    public static bool Install()
    {
        if (!ServiceSettings.AppOpenBreaks) return false;
        if (instance.IsAlive()) return true;
        var holder = new SceneObject("AppOpen");
        DontDestroyOnLoad(holder);
        holder.AddComponent<AppOpen>();
        return true;
    }

    protected override void Awake()
    {
        if (instance.IsAlive() && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        Application.focusChanged += OnFocus;
        SceneManager.sceneLoaded += OnSceneLoaded;
        FollowScene(SceneManager.GetActiveScene());
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        Application.focusChanged -= OnFocus;
        SceneManager.sceneLoaded -= OnSceneLoaded;
        Application.runInBackground = true;
    }

    private void OnSceneLoaded(Scene scene) => FollowScene(scene);

    // The online race goes on for the others: it must not stop when the window loses the focus.
    private static void FollowScene(Scene scene) => Application.runInBackground = scene.buildIndex == SceneRoles.Online;

    private void OnFocus(bool focused)
    {
        if (!focused) return;
        if (FirstTimeforeground)
        {
            FirstTimeforeground = false;
            return;
        }
        if (CanShowAppOpen && isAdShown) Show();
    }

    /// <summary>Shows the break if one may show now; true when it did.</summary>
    public bool Show()
    {
        if (Showing || !ServiceSettings.AppOpenBreaks) return false;
        if (SceneRoles.IsRace(SceneManager.GetActiveScene().buildIndex)) return false;
        var service = admanager.instance;
        if (service.Showing || !UmpManagerz.CanRequestAds || !service.Provider.Offers || !service.Provider.IsReady)
        {
            Log.Info(Prefix + "no break to show");
            return false;
        }
        float before = Time.timeScale;
        Showing = true;
        isAdShown = false;
        Log.Info(Prefix + "break opened");
        OnAdOpeningEvent?.Invoke();
        service.Provider.Show(BreakKind.AppOpen, "", end =>
        {
            if (!Showing) return;
            Showing = false;
            Time.timeScale = before;
            AllowAfter(admanager.AppOpenPause);
            Log.Info(Prefix + "break closed");
            OnAdClosedEvent?.Invoke();
        });
        return true;
    }

    public static void Reset()
    {
        instance = null;
        CanShowAppOpen = true;
        _allowed = true;
        _allowAt = -1f;
    }
}
