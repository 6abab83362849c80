/*
 * Builds the settings page as a column of label and control rows above an erase button and a back
 * button. Build first adds the components whose methods the controls call, then makes each row
 * through VolumeSlider, Choice or RenderScale, which read the stored value for the starting
 * position and attach the change handler. The same controls are gathered in a list in screen
 * order, and ChainRows turns that list into the keyboard and gamepad path.
 */
using KartRace.Game.Audio;
using System.Numerics;
using KartRace.Engine.Audio;
using KartRace.Engine.Objects;
using KartRace.Engine.Platform;
using KartRace.Engine.Rendering;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Widgets;
using KartRace.Game.Frontend;
using KartRace.Game.Frontend.RacingUI;
using KartRace.Game.Frontend.Settings;
using KartRace.Game.Kart;
using KartRace.Game.Progress;
using KartRace.Game.Race;

namespace KartRace.Game.Content.Frontend;

/// <summary>
/// The settings page: music and effect volumes, the sound switch, window mode, graphics quality, VSync, the
/// render scale ("resolution"), the on-screen controls, the control scheme, the difficulty, bonus breaks, the
/// time-trial ghost, and erasing all saved data.
/// </summary>
public static class SettingsPanel
{
    /// <summary>
    /// Index 0 is ON, the reverse of a stored 0 or 1, so rows using this list convert in both
    /// directions.
    /// </summary>
    public static readonly string[] OnOff = { "ON", "OFF" };
    public static readonly string[] WindowModes = { "WINDOWED", "BORDERLESS FULL SCREEN" };
    public static readonly string[] TouchControls = { "AUTO", "ALWAYS", "NEVER" };
    public static readonly string[] Schemes = { "MANUAL GEARS", "AUTOMATIC" };

    /// <summary>
    /// Labels span -610 to -50 and controls -20 to 620, which leaves 30 between them.
    /// </summary>
    private const float RowHeight = 61f, Top = 345f, LabelX = -330f, ControlX = 300f;
    private static readonly Vector2 ControlSize = new(640f, 56f);

    public static UiPanel Build(Transform parent)
    {
        var panel = MenuUI.Panel(parent, FrontEndPanels.Settings);
        var t = panel.transform;
        MenuUI.Heading(t, "SETTINGS", 430f, 80f);
        // These components come before the rows because the rows bind their handlers to these
        // instances.
        var sound = panel.gameObject.AddComponent<changeSoundSettings>();
        sound.engineTester = AudioSynth.Beep(660f, 0.12f, "settings_tester");
        var audio = panel.gameObject.AddComponent<Audio_Manager>();
        var scale = panel.gameObject.AddComponent<setResolution>();
        var screen = panel.gameObject.AddComponent<SettingsScreen>();

        // Each row takes the next index, so inserting one moves the later rows down. Add its
        // control to the list at the same point, or key navigation will no longer match the
        // screen.
        int row = 0;
        var rows = new List<Selectable>();
        var music = VolumeSlider(t, row++, "Music volume", GameMixer.MusicVolume, PlayerKeys.musicVolumen.Get(), sound.SetMusicVolume);
        rows.Add(music);
        rows.Add(VolumeSlider(t, row++, "Effects volume", GameMixer.SfxVolume, PlayerKeys.SFXVolumen.Get(), sound.SetSFXVolume));
        // A stored 1 shows ON and any other value shows OFF.
        rows.Add(Choice(t, row++, "Sound", OnOff, PlayerKeys.Audio_Status.Get() == 1 ? 0 : 1, i => audio.SetAudio(i == 0)));
        screen.windowMode = Choice(t, row++, "Window", WindowModes, Screen.fullScreen ? 1 : 0, GameSettings.SetWindowMode);
        rows.Add(screen.windowMode);
        rows.Add(Choice(t, row++, "Graphics quality", QualitySettings.names, PlayerKeys.GraphicsQuality.Get(), GameSettings.SetQuality));
        rows.Add(Choice(t, row++, "VSync", OnOff, PlayerKeys.VSync.Get() > 0 ? 0 : 1, i => GameSettings.SetVSync(i == 0)));
        // The slider and its percent text both go to the screen component, which is why the label
        // comes back as an out value.
        var res = RenderScale(t, row++, scale, out var resLabel);
        screen.renderScale = res;
        screen.renderScaleLabel = resLabel;
        rows.Add(res);
        // The clamp keeps an out-of-range stored value inside the three options: a stored 5 shows
        // NEVER.
        rows.Add(Choice(t, row++, "On-screen controls", TouchControls, Math.Clamp(PlayerKeys.OnScreenControls.Get(), 0, 2), i => PlayerKeys.OnScreenControls.Set(i)));
        rows.Add(Choice(t, row++, "Control scheme", Schemes, PlayerKeys.ControlSetting.Get() == 1 ? 1 : 0, i => PlayerKeys.ControlSetting.Set(i)));
        // The callback given here does nothing; the stepper is passed to DifficultyChoice.Attach
        // instead. The bonus breaks row follows the same pattern.
        var difficulty = Choice(t, row++, "Difficulty", DifficultyNames.Labels, (int)RaceDifficulty.Chosen, _ => { });
        DifficultyChoice.Attach(difficulty);
        rows.Add(difficulty);
        var breaks = Choice(t, row++, "Bonus breaks", BreakConsentChoice.Labels, Services.UmpManagerz.State, _ => { });
        BreakConsentChoice.Attach(breaks);
        rows.Add(breaks);
        // Only a stored 0 shows OFF, and choosing ON writes 1.
        rows.Add(Choice(t, row++, "Time-trial ghost", OnOff, PlayerKeys.TimeTrialGhost.Get() == 0 ? 1 : 0, i => PlayerKeys.TimeTrialGhost.Set(i == 0 ? 1 : 0)));

        var erase = panel.gameObject.AddComponent<EraseData>();
        var eraseButton = MenuUI.MakeButton(t, "EraseButton", "ERASE ALL DATA", new Vector2(-230f, -420f), new Vector2(420f, 86f), erase.erasedata, MenuUI.DangerButton);
        var back = MenuUI.MakeButton(t, "BackButton", ComingPanel.BackLabel, new Vector2(230f, -420f), new Vector2(420f, 86f), ComingPanel.GoBack, MenuUI.QuietButton);
        // Must follow the last row added: a control put in the list later would get no links.
        ChainRows(rows, eraseButton, back);
        panel.firstSelected = music;
        return panel;
    }

    /// <summary>
    /// Up and down walk the rows in order and end on the buttons: the nearest-widget rule skipped the shorter
    /// resolution slider. Left and right stay with each row's own control.
    /// </summary>
    private static void ChainRows(List<Selectable> rows, Selectable erase, Selectable back)
    {
        // Needs at least one row, since indexing the end of an empty list throws.
        var last = rows[^1];
        for (int i = 0; i < rows.Count; i++)
        {
            // The first row has nothing above it. Down from the last row lands on the back button,
            // not on erase, which is reached sideways from back.
            rows[i].navigation = new Navigation(NavigationMode.Explicit,
                selectOnUp: i > 0 ? rows[i - 1] : null, selectOnDown: i + 1 < rows.Count ? rows[i + 1] : back);
        }
        erase.navigation = new Navigation(NavigationMode.Explicit, selectOnUp: last, selectOnRight: back);
        back.navigation = new Navigation(NavigationMode.Explicit, selectOnUp: last, selectOnLeft: erase);
    }

    /// <summary>
    /// Centre height of a row, counted down from Top. The twelfth row, index 11, sits at 345 - 11 *
    /// 61 = -326 and ends near -357, just above the buttons, whose top is at -377; a thirteenth
    /// would overlap them.
    /// </summary>
    private static float RowY(int row) => Top - row * RowHeight;

    private static void RowLabel(Transform parent, int row, string text) =>
        MenuUI.Label(parent, text + " Label", text, 38f, new Vector2(LabelX, RowY(row)), new Vector2(560f, RowHeight), MenuUI.Body, TextAlign.MiddleRight);

    private static Slider VolumeSlider(Transform parent, int row, string label, string parameter, float storedDb, Action<float> onChange)
    {
        RowLabel(parent, row, label);
        // The slider runs from 0 to 1 while the stored volume is in decibels, so the value is
        // converted first.
        var slider = UIFactory.CreateSlider(parent, label, 0f, 1f, value: VolumeMapping.ToSlider(storedDb), size: new Vector2(ControlSize.X, 44f));
        slider.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(ControlX, RowY(row)), new Vector2(ControlSize.X, 44f));
        slider.gameObject.AddComponent<getMixerVolumen>().groupName = parameter;
        // Attached after the starting value is set, so building the page does not itself call the
        // handler.
        slider.onValueChanged.AddListener(onChange);
        return slider;
    }

    private static Slider RenderScale(Transform parent, int row, setResolution scale, out Text label)
    {
        RowLabel(parent, row, "Resolution");
        // The 150 taken off makes room for the percent text. The slider is 490 wide and centred at
        // 225, covering -20 to 470; the text covers 480 to 620, so together they fill the same
        // span as the other controls.
        float width = ControlSize.X - 150f;
        // The stored scale is clamped so that an out-of-range value still gives a valid slider
        // position.
        var slider = UIFactory.CreateSlider(parent, "Resolution", setResolution.MinScale, setResolution.MaxScale,
            value: setResolution.Clamp(PlayerKeys.resolution.Get()), size: new Vector2(width, 44f));
        slider.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(ControlX - 75f, RowY(row)), new Vector2(width, 44f));
        slider.onValueChanged.AddListener(scale.resolution);
        label = MenuUI.Label(parent, "ResolutionValue", SettingsScreen.Percent(slider.value), 36f, new Vector2(ControlX + width / 2f + 5f, RowY(row)), new Vector2(140f, RowHeight), MenuUI.Body);
        return slider;
    }

    /// <summary>
    /// The handler receives the index of the chosen option, not its text, so reordering an options
    /// list changes what a stored index means.
    /// </summary>
    private static Stepper Choice(Transform parent, int row, string label, IReadOnlyList<string> options, int selected, Action<int> onChange)
    {
        RowLabel(parent, row, label);
        var stepper = UIFactory.CreateStepper(parent, label, options, selected, ControlSize);
        stepper.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(ControlX, RowY(row)), ControlSize);
        if (stepper.targetGraphic is Image image) image.color = MenuUI.QuietButton;
        if (stepper.label is not null) stepper.label.fontSize = 32f;
        stepper.onValueChanged.AddListener(onChange);
        return stepper;
    }
}
