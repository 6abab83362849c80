using System.Numerics;
using KartRace.Engine.Audio;
using KartRace.Engine.Objects;
using KartRace.Engine.Platform;
using KartRace.Engine.Scenes;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Events;
using KartRace.Game.Audio;
using KartRace.Game.Content.Worlds;
using KartRace.Game.Frontend;
using KartRace.Game.Frontend.Settings;
using KartRace.Game.Frontend.Loading;
using KartRace.Game.Frontend.RacingUI;

namespace KartRace.Game.Content.Frontend;

/// <summary>
/// Scene 0 "Store", where the game starts: the scene loader (kept from the first visit), the panel manager, and
/// every registered front-end panel on one canvas, the main panel opened first as the root of the back history.
/// </summary>
public static class FrontEndScene
{
    public const string CanvasName = "FrontEnd", PanelsName = "Panels", BackdropName = "Backdrop", BandPrefix = "Band";

    public static void Register()
    {
        MessageBoxBuilder.Register();
        MainPanel.Register();
        SceneManager.Register(SceneRoles.FrontEnd, SceneRoles.FrontEndName, _ => Build());
        SceneManager.Register(SceneRoles.LoadingName, _ => LoadingSceneBuilder.Build());
    }

    private static void Build()
    {
        LoaderBuilder.Build();
        EventSystem.Ensure();
        new SceneObject(nameof(PanelManager)).AddComponent<PanelManager>();

        var canvas = MenuUI.CreateCanvas(CanvasName, 0);
        UIFactory.CreatePanel(canvas.transform, BackdropName, MenuUI.Backdrop).raycastTarget = false;
        Stripes(canvas.transform);
        var panels = UIFactory.CreateRect(canvas.transform, PanelsName);
        panels.Stretch();
        FrontEndPanels.BuildAll(panels.transform);
        MenuUI.Label(canvas.transform, "Version", "v" + Application.version, 28f, new Vector2(860f, -510f), new Vector2(180f, 40f), MenuUI.Muted)
            .gameObject.AddComponent<SetTextVersionCode>();
        ScreenSparkBuilder.Build(canvas.transform);

        canvas.gameObject.AddComponent<androidBackButton>();
        canvas.gameObject.AddComponent<changeScene>();
        Music();
        canvas.gameObject.AddComponent<NoticeMessages>();
        var start = canvas.gameObject.AddComponent<StartGameMode>();
        // The main panel opens as soon as the scene starts: the player is waiting for it.
        start.delay = 0f;
        start.panelToOpen = panels.transform.Find(FrontEndPanels.Main)?.GetComponent<UiPanel>();
        TermsWindowBuilder.Build();
        Services.AppOpen.Install();
        // The break service starts with the front end, not at the first reward button a page polls.
        _ = Services.admanager.instance;
    }

    private static AudioClip? _intro, _loop;

    /// <summary>A calm loop in A minor at 96 beats a minute, after a short rise.</summary>
    private static void Music()
    {
        _intro ??= AudioSynth.Whoosh(0.8f, seed: 5, name: "menu_intro");
        _loop ??= AudioSynth.MusicLoop(new MusicStyle(Bpm: 96, ChordRoots: new[] { 45, 41, 48, 43 },
            Minor: new[] { true, false, false, false }, SquareLead: false, DrumLevel: 0.45f, Seed: 11), "menu_loop");
        var go = new SceneObject("BGMusic");
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.outputAudioMixerGroup = GameMixer.Group(GameMixer.MusicGroup);
        var player = go.AddComponent<BGMusicPlayer>();
        player.Intro = _intro;
        player.Loop = _loop;
    }

    /// <summary>A few slanted bands of colour behind the menus, like a track's kerb seen from above.</summary>
    private static void Stripes(Transform parent)
    {
        var colours = new[] { MenuUI.Button, MenuUI.Title, MenuUI.DangerButton };
        for (int i = 0; i < 3; i++)
        {
            var band = UIFactory.CreateImage(parent, BandPrefix + i, colours[i] * new Engine.Maths.Color(1f, 1f, 1f, 0.16f));
            band.raycastTarget = false;
            band.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 10f + i * 18f), new Vector2(4000f, 10f));
        }
    }
}
