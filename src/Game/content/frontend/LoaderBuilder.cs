using System.Numerics;
using KartRace.Engine.Audio;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.UI;
using KartRace.Game.Audio;
using KartRace.Game.Frontend.Loading;

namespace KartRace.Game.Content.Frontend;

/// <summary>
/// The scene loader's object: the loader and its loading screen (a title, the progress bar and its percent) on a
/// canvas above every scene's own. The front-end scene builds one; a second one removes itself when it wakes.
/// </summary>
public static class LoaderBuilder
{
    public const string ObjectName = "Loading_Manager", ScreenName = "Loading_Screen";

    /// <summary>Above the menus and the race HUD; only the message box is higher.</summary>
    public const int SortOrder = 100;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private static AudioClip? _click;

    public static Loading_Manager Build()
    {
        var root = new SceneObject(ObjectName);
        var canvas = MenuUI.CreateCanvas("LoadingCanvas", SortOrder);
        canvas.transform.SetParent(root.transform, false);

        var screen = UIFactory.CreateImage(canvas.transform, ScreenName, new Color(0.03f, 0.05f, 0.1f, 1f));
        screen.rectTransform.Stretch();
        MenuUI.Label(screen.transform, "Caption", "LOADING", 72f, new Vector2(0f, 90f), new Vector2(1000f, 110f), MenuUI.Title, bold: true);

        var track = UIFactory.CreateImage(screen.transform, "BarBack", new Color(0.2f, 0.24f, 0.34f));
        track.rectTransform.Place(Centre, Centre, new Vector2(0f, -40f), new Vector2(900f, 36f));
        var bar = UIFactory.CreateImage(track.transform, "FillBar", MenuUI.Title);
        bar.rectTransform.Stretch();
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;
        var status = MenuUI.Label(screen.transform, "StatusText", "", 40f, new Vector2(0f, -110f), new Vector2(600f, 60f), MenuUI.Body);

        var click = root.AddComponent<AudioSource>();
        click.playOnAwake = false;
        click.outputAudioMixerGroup = GameMixer.Group(GameMixer.SfxGroup);
        var loader = root.AddComponent<Loading_Manager>();
        loader.ClickClip = _click ??= AudioSynth.Beep(1400f, 0.035f, "click");
        loader.Loading_Screen = screen.gameObject;
        loader.FillBar = bar;
        loader.StatusText = status;
        root.AddComponent<KeepAlive>();
        return loader;
    }

    /// <summary>The loader of the run, building the full one (with its screen) when there is none yet.</summary>
    public static Loading_Manager Ensure() => Loading_Manager.Existing ?? Build();
}
