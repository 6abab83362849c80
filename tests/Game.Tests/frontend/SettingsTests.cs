/*
 * Checks the player's settings from the slider arithmetic up to the whole page: volume, render
 * scale, letterboxing, sound, window placement, storage and erasing. The arithmetic tests call
 * static helpers directly, while the others run in a GameSandbox or in a started front end, where
 * they press keys and move widgets as a player would. OpenSettings opens the page and lets it
 * settle before its widgets are read. Preferences, mixer, screen and quality level are static, so
 * tests that change them often put them back by hand.
 */
using KartRace.Game.Audio;
using KartRace.Engine.Audio;
using KartRace.Engine.Platform;
using KartRace.Engine.Rendering;
using KartRace.Engine.Scenes;
using KartRace.Engine.Storage;
using KartRace.Engine.UI.Widgets;
using KartRace.Game.Frontend;
using KartRace.Game.Frontend.Loading;
using KartRace.Game.Frontend.RacingUI;
using KartRace.Game.Frontend.Settings;
using KartRace.Game.Progress;
using KartRace.Game.Tests.Support;

namespace KartRace.Game.Tests.Frontend;

public class SettingsTests
{
    /// <summary>
    /// The scale is linear in decibels, -80 + 80 * slider, after the slider is held to 0 through 1:
    /// 0.25 gives -80 + 20 = -60.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -40f)]
    [InlineData(0.25f, -60f)]
    [InlineData(0f, -80f)]
    [InlineData(2f, 0f)]
    [InlineData(-1f, -80f)]
    public void Volume_SliderToDecibels_AndBack(float slider, float db)
    {
        Assert.Equal(db, VolumeMapping.ToDecibels(slider), 4);
        // The way back returns the clamped slider, not the one passed in: 2 becomes 0 dB, which
        // reads back as 1.
        Assert.Equal(Math.Clamp(slider, 0f, 1f), VolumeMapping.ToSlider(db), 4);
    }

    /// <summary>
    /// These are the names of the scene objects, compared with the name of the selected object, so
    /// a row renamed, added or moved on the page must change here too.
    /// </summary>
    private static readonly string[] RowsInOrder =
    {
        "Music volume", "Effects volume", "Sound", "Window", "Graphics quality", "VSync", "Resolution",
        "On-screen controls", "Control scheme", "Difficulty", "Bonus breaks", "Time-trial ghost", "BackButton",
    };

    /// <summary>Every row can be reached with the arrows alone, the shorter resolution slider included, both ways.</summary>
    [Fact]
    public void SettingsPage_DownAndUp_VisitEveryRowInOrder_WithoutChangingAValue()
    {
        using var sandbox = FrontEndTests.StartFrontEnd();
        PanelManager.Inst!.JustOpenPanel(PanelManager.Inst.GetByName(FrontEndPanels.Settings)!);
        sandbox.Host.RunSeconds(0.5f);
        var events = KartRace.Engine.UI.Events.EventSystem.current!;
        string? Selected() => events.currentSelectedGameObject?.name;
        float music = KartRace.Engine.Objects.SceneObject.Find("Music volume")!.GetComponent<Slider>()!.value;

        // The first entry is what the page selects by itself on opening, so 12 presses cover the
        // 13 rows.
        var down = new List<string?> { Selected() };
        for (int i = 1; i < RowsInOrder.Length; i++)
        {
            sandbox.Host.Press(Engine.InputSystem.Key.Down);
            down.Add(Selected());
        }
        Assert.Equal(RowsInOrder, down);
        // EraseButton lies beside BackButton, outside the vertical list. The way up starts from
        // it, so the first Up must land on the row above BackButton.
        sandbox.Host.Press(Engine.InputSystem.Key.Left);
        Assert.Equal("EraseButton", Selected());

        var up = new List<string?>();
        for (int i = 0; i < RowsInOrder.Length - 1; i++)
        {
            sandbox.Host.Press(Engine.InputSystem.Key.Up);
            up.Add(Selected());
        }
        // BackButton is dropped from the expected list because the walk up began on its level.
        Assert.Equal(RowsInOrder[..^1].Reverse(), up);
        // Passing over the slider with Up and Down must move the selection and leave the value
        // alone.
        Assert.Equal(music, KartRace.Engine.Objects.SceneObject.Find("Music volume")!.GetComponent<Slider>()!.value);
    }

    /// <summary>
    /// NaN passes through an ordinary clamp unchanged, so it needs a result of its own, which is
    /// full volume.
    /// </summary>
    [Fact]
    public void Volume_NotANumber_ReadsAsFull() => Assert.Equal(1f, VolumeMapping.ToSlider(float.NaN));

    [Theory]
    [InlineData(0.75f, 0.75f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void Resolution_IsTheRenderScale_ClampedToHalfAndWhole_AndNeverTheDisplayMode(float asked, float scale)
    {
        using var sandbox = new GameSandbox();
        bool full = Screen.fullScreen;
        var go = new Engine.Objects.SceneObject("Settings");
        go.AddComponent<setResolution>().resolution(asked);
        Assert.Equal(scale, QualitySettings.renderScale);
        // The clamped value is what gets stored: asking for 0.25 keeps 0.5.
        Assert.Equal(scale, PlayerKeys.resolution.Get());
        Assert.Equal(full, Screen.fullScreen);
        // The render scale is static and would carry over into later tests.
        QualitySettings.renderScale = 1f;
    }

    /// <summary>
    /// The columns are screen width and height, the aspect to show, then the expected x, y, width
    /// and height as fractions of the screen. In the first row the screen is 1.3333 wide per unit
    /// of height and the picture 1.7778, so the height is 1.3333 / 1.7778 = 0.75 and each bar is (1
    /// - 0.75) / 2 = 0.125.
    /// </summary>
    [Theory]
    // A 4:3 screen showing 16:9: bars above and below.
    [InlineData(1024f, 768f, 16f, 9f, 0f, 0.125f, 1f, 0.75f)]
    // A 21:9 screen showing 16:9: bars left and right.
    [InlineData(2520f, 1080f, 16f, 9f, 0.119048f, 0f, 0.761905f, 1f)]
    // A minimised window (height 0) and a zero aspect: the whole view, never NaN.
    [InlineData(1280f, 0f, 16f, 9f, 0f, 0f, 1f, 1f)]
    [InlineData(1280f, 720f, 16f, 0f, 0f, 0f, 1f, 1f)]
    public void Letterbox_ShowsTheAspectWhole(float sw, float sh, float w, float h, float x, float y, float rw, float rh)
    {
        var r = setResolution.Letterbox(sw, sh, w, h);
        Assert.Equal(x, r.x, 4);
        Assert.Equal(y, r.y, 4);
        Assert.Equal(rw, r.width, 4);
        Assert.Equal(rh, r.height, 4);
    }

    [Fact]
    public void SoundSwitch_OnWhenAbsent_OffAfterOneSwitch_KeyHoldsZero()
    {
        using var sandbox = new GameSandbox();
        var audio = new Engine.Objects.SceneObject("Sound").AddComponent<Audio_Manager>();
        sandbox.Host.Step();
        Assert.True(audio.Audio_Enabled);
        Assert.Equal(1f, AudioListener.volume);
        audio.Switch_Audio_Status();
        Assert.Equal(0f, AudioListener.volume);
        Assert.Equal(0, PlayerKeys.Audio_Status.Get());
        // The listener's volume is static, so the sound is switched back on for the tests that
        // follow.
        AudioListener.volume = 1f;
    }

    /// <summary>
    /// Needs a started front end, since both the manager and the settings panel must already exist.
    /// </summary>
    private static UiPanel OpenSettings(GameSandbox sandbox)
    {
        var panel = PanelManager.Inst!.GetByName(FrontEndPanels.Settings)!;
        PanelManager.Inst.JustOpenPanel(panel);
        sandbox.Host.RunSeconds(0.5f);
        return panel;
    }

    [Fact]
    public void Settings_ShowStoredValuesWithoutWriting_AndSurviveARestart()
    {
        string folder;
        using (var sandbox = FrontEndTests.StartFrontEnd())
        {
            // Read while the sandbox is alive, because the path is needed again after it has been
            // disposed.
            folder = Prefs.Folder;
            PlayerKeys.musicVolumen.Set(-60f);
            PlayerKeys.GraphicsQuality.Set(1);
            Prefs.Save();
            // The scene is built again so its widgets read the keys as a new run would.
            Assert.True(Loading_Manager.instance.Load_Level(0));
            Assert.True(sandbox.Host.RunUntil(() => !Loading_Manager.instance.isLoading, 5f));
            // Counted after the reload and before the page opens, so an equal count later proves
            // that filling the widgets from the keys writes nothing back.
            int writes = Prefs.WriteCount;
            var panel = OpenSettings(sandbox);
            var music = panel.transform.Find("Music volume")!.GetComponent<Slider>()!;
            // The stored -60 dB shows as (-60 + 80) / 80 = 0.25.
            Assert.Equal(0.25f, music.value, 4);
            Assert.Equal(writes, Prefs.WriteCount);

            // Moving the slider to 0.5 must store -40 dB, and one step of the quality row must
            // take the key from 1 to 2.
            music.value = 0.5f;
            var quality = panel.transform.Find("Graphics quality")!.GetComponent<Stepper>()!;
            Assert.Equal(1, quality.index);
            quality.Step(1);
            Assert.Equal(-40f, PlayerKeys.musicVolumen.Get());
            Assert.Equal(2, PlayerKeys.GraphicsQuality.Get());
            Assert.True(Prefs.Save());
            // Copied out before the sandbox throws its folder away.
            CopyFolder(folder, folder + "-kept");
        }
        try
        {
            using var again = new GameSandbox();
            // The second sandbox reads the kept copy, which plays the part of the next run of the
            // game.
            Prefs.UseFolder(folder + "-kept");
            // The mixer is shared and may still hold -40 from the first half. Set to 0 first, it
            // can only read -40 again if ApplyStored put it there.
            GameMixer.Shared.SetFloat(GameMixer.MusicVolume, 0f);
            GameSettings.ApplyStored();
            Assert.True(GameMixer.Shared.GetFloat(GameMixer.MusicVolume, out float db));
            Assert.Equal(-40f, db);
            Assert.Equal(2, QualitySettings.GetQualityLevel());
        }
        finally
        {
            // The second sandbox is disposed on leaving the try block, before this runs. The kept
            // copy and the static quality level would otherwise outlast the test, even one that
            // failed.
            Directory.Delete(folder + "-kept", true);
            QualitySettings.SetQualityLevel(3);
        }
    }

    /// <summary>
    /// Copies only the files directly in the folder and overwrites those already there; subfolders
    /// are not followed.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), true);
    }

    [Fact]
    public void EraseData_AsksFirst_NoKeepsEverything_YesErasesSavesAndRestartsTheScene()
    {
        using var sandbox = FrontEndTests.StartFrontEnd();
        PlayerKeys.Current_Money.Set(500);
        PlayerKeys.musicVolumen.Set(-20f);
        Prefs.Save();
        var panel = OpenSettings(sandbox);
        var erase = panel.GetComponent<EraseData>()!;

        erase.erasedata();
        var box = MessageBox.Instance!;
        Assert.True(box.isShowing);
        Assert.Equal(EraseData.Question, box.text!.text);
        // The second button is the "no" and the first the "yes"; the same box serves both
        // questions.
        box.button2!.onClick.Invoke();
        Assert.Equal(500, PlayerKeys.Current_Money.Get());
        Assert.Equal(-20f, PlayerKeys.musicVolumen.Get());

        erase.erasedata();
        box.button1!.onClick.Invoke();
        Assert.False(PlayerKeys.Current_Money.Exists);
        // Nothing is waiting to be written, so the erasing has already been saved.
        Assert.False(Prefs.IsDirty);
        Assert.True(GameMixer.Shared.GetFloat(GameMixer.MusicVolume, out float db));
        Assert.Equal(0f, db);
        Assert.True(sandbox.Host.RunUntil(() => !Loading_Manager.instance.isLoading, 5f));
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        // The store is dropped and opened again on the same folder, so the last checks do not rest
        // on values still held in memory.
        Prefs.Unload();
        Prefs.UseFolder(Prefs.Folder);
        // The restarted front end's store starts as on a fresh install: its coins and nothing of what was erased.
        Assert.Equal(PlayerKeys.StartingMoney, PlayerKeys.Current_Money.Get());
        Assert.Equal(0f, PlayerKeys.musicVolumen.Get());
    }

    [Fact]
    public void WindowMode_FromTheSettings_AndRememberedWithTheWindowsPlace()
    {
        using var sandbox = FrontEndTests.StartFrontEnd();
        var panel = OpenSettings(sandbox);
        var mode = panel.transform.Find("Window")!.GetComponent<Stepper>()!;
        mode.Step(1);
        Assert.True(Screen.fullScreen);
        Assert.Equal(1, PlayerKeys.WindowMode.Get());
        // F11 flips it behind the page: the page follows.
        Screen.fullScreen = false;
        // The page notices a mode changed elsewhere only when a frame runs.
        sandbox.Host.Step();
        Assert.Equal(0, mode.index);

        Screen.ReportWindow(40, 30, 1100, 620);
        WindowPlacement.Remember();
        var stored = WindowPlacement.Stored();
        // The place and size reported come back as x, y, width and height; the last value is false
        // because full screen was left above.
        Assert.Equal(new WindowPlacement.Placement(40, 30, 1100, 620, false), stored);
    }

    [Fact]
    public void WindowPlacement_NothingRemembered_OpensCentredAtTheDefaultSize()
    {
        using var sandbox = new GameSandbox();
        // Null for x and y means that no place is stored, which is what lets the window open
        // centred.
        Assert.Equal(new WindowPlacement.Placement(null, null, 1280, 720, false), WindowPlacement.Stored());
    }
}
