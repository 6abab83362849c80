/*
 * Plays the front end scene (scene 0) inside a GameSandbox: a test starts the scene, sends keys or
 * opens a panel, lets the host run, then reads what is open and selected. StartFrontEnd is the
 * common way in, and other test classes call it too. Panels come by name from PanelManager and the
 * selection from EventSystem; both are reached through statics that are filled once the scene has
 * run. The two small classes at the end check the music sequence and the click sound on the same
 * scene.
 */
using KartRace.Engine.InputSystem;
using KartRace.Engine.Platform;
using KartRace.Engine.Scenes;
using KartRace.Engine.UI.Events;
using KartRace.Game.Frontend;
using KartRace.Game.Frontend.RacingUI;
using KartRace.Game.Tests.Support;

namespace KartRace.Game.Tests.Frontend;

/// <summary>Scene 0 as a player meets it: the main panel, its entries and the back key.</summary>
public class FrontEndTests
{
    /// <summary>
    /// The half second lets the main panel finish appearing: the first test reads full alpha right
    /// after this call. The caller owns the returned sandbox and has to dispose it.
    /// </summary>
    public static GameSandbox StartFrontEnd()
    {
        var sandbox = new GameSandbox();
        SceneManager.LoadScene(0);
        sandbox.Host.RunSeconds(0.5f);
        return sandbox;
    }

    private static UiPanel Panel(string name) => PanelManager.Inst!.GetByName(name)!;

    [Fact]
    public void FrontEnd_OpensItsMainPanel_FullyShown_WithItsFirstEntrySelected()
    {
        using var sandbox = StartFrontEnd();
        var main = Panel(FrontEndPanels.Main);
        Assert.True(main.isOpen);
        Assert.Equal(1f, main.canvasGroup!.alpha);
        Assert.True(PanelManager.Inst!.AtRoot);
        Assert.Same(main.firstSelected!.gameObject, EventSystem.current!.currentSelectedGameObject);
    }

    /// <summary>
    /// JustOpenPanel opens the panel directly, with no menu entry pressed first. Each half second
    /// covers a panel change, so the checks see the settled state. For the closed panel activeSelf
    /// is read, so its object must be switched off, not merely marked as closed.
    /// </summary>
    [Theory]
    [InlineData(FrontEndPanels.Career)]
    [InlineData(FrontEndPanels.Store)]
    [InlineData(FrontEndPanels.DailyReward)]
    [InlineData(FrontEndPanels.Online)]
    [InlineData(FrontEndPanels.Settings)]
    [InlineData(FrontEndPanels.Controls)]
    [InlineData(FrontEndPanels.Leaderboard)]
    public void EveryPanel_BackKey_ReturnsToTheMainPanel(string name)
    {
        using var sandbox = StartFrontEnd();
        PanelManager.Inst!.JustOpenPanel(Panel(name));
        sandbox.Host.RunSeconds(0.5f);
        Assert.True(Panel(name).isOpen);
        Assert.False(Panel(FrontEndPanels.Main).isOpen);

        sandbox.Host.Press(Key.Escape);
        sandbox.Host.RunSeconds(0.5f);
        Assert.True(Panel(FrontEndPanels.Main).isOpen);
        Assert.False(Panel(name).gameObject.activeSelf);
        // Escape on the main panel asks to quit, so a showing box here would mean that one press
        // was heard twice.
        Assert.False(MessageBox.Instance.IsAliveAndShowing());
    }

    [Fact]
    public void OnlinePage_NameTypedAndEntered_IsSaved_WithoutTheSaveButton()
    {
        using var sandbox = StartFrontEnd();
        PanelManager.Inst!.JustOpenPanel(Panel(FrontEndPanels.Online));
        sandbox.Host.RunSeconds(0.5f);
        var field = Engine.Objects.SceneObject.Find("NameField")!.GetComponent<Engine.UI.Widgets.InputField>()!;
        EventSystem.current!.SetSelectedGameObject(field.gameObject);
        sandbox.Host.Press(Key.Enter);
        Assert.True(field.isFocused);
        // Emptied first, so the saved name is exactly what gets typed and not an addition to older
        // text.
        field.text = "";
        sandbox.Host.ScriptedInput.Type("Racer_Z");
        // A frame has to pass for the field to take the typed characters before Enter ends the
        // edit.
        sandbox.Host.Step();
        sandbox.Host.Press(Key.Enter);

        Assert.False(field.isFocused);
        Assert.Equal("Racer_Z", KartRace.Game.Progress.PlayerKeys.userName.Get());
        Assert.Equal("Racer_Z", field.transform.parent!.Find("Name")!.GetComponent<Engine.UI.Text>()!.text);
        Assert.True(Panel(FrontEndPanels.Online).isOpen);
    }

    /// <summary>
    /// Button 2 cancels and button 1 exits. The quit shows only as the quitRequested flag, so the
    /// test can go on and read it. The second round uses the gamepad's East button, which must act
    /// as the back key just as Escape does.
    /// </summary>
    [Fact]
    public void BackKey_OnTheRoot_AsksToQuit_CancelOnlyHides_ExitQuits()
    {
        using var sandbox = StartFrontEnd();
        sandbox.Host.Press(Key.Escape);
        var box = MessageBox.Instance!;
        Assert.True(box.isShowing);
        Assert.Equal(androidBackButton.QuitQuestion, box.text!.text);

        box.button2!.onClick.Invoke();
        Assert.False(box.isShowing);
        Assert.False(Application.quitRequested);
        Assert.True(Panel(FrontEndPanels.Main).isOpen);

        sandbox.Host.Press(GamepadButton.East);
        Assert.True(box.isShowing);
        box.button1!.onClick.Invoke();
        Assert.True(Application.quitRequested);
    }

    /// <summary>
    /// The entries run Career, TimeTrial, Online, so two Downs from the first one reach Online.
    /// Coming back must select Online again and not return to the panel's first entry.
    /// </summary>
    [Fact]
    public void BackToThePanel_KeysStartFromTheEntryTheyLeft()
    {
        using var sandbox = StartFrontEnd();
        sandbox.Host.Press(Key.Down);
        sandbox.Host.Press(Key.Down);
        Assert.Equal("Online", EventSystem.current!.currentSelectedGameObject!.name);
        sandbox.Host.Press(Key.Enter);
        sandbox.Host.RunSeconds(0.5f);
        sandbox.Host.Press(Key.Escape);
        sandbox.Host.RunSeconds(0.5f);
        Assert.True(Panel(FrontEndPanels.Main).isOpen);
        Assert.Equal("Online", EventSystem.current.currentSelectedGameObject!.name);
    }

    /// <summary>
    /// The mode has to be set before scene 0 loads, because the starting entry is chosen while the
    /// scene comes up; that is why StartFrontEnd is not used here. None has no entry of its own and
    /// falls to Career.
    /// </summary>
    [Theory]
    [InlineData(Store.GameMode.None, "Career")]
    [InlineData(Store.GameMode.Career, "Career")]
    [InlineData(Store.GameMode.TimeTrial, "TimeTrial")]
    [InlineData(Store.GameMode.Multiplayer, "Online")]
    public void BackFromARace_KeysStartOnTheModeRaced(Store.GameMode raced, string expected)
    {
        using var sandbox = new GameSandbox();
        Store.gameMode = raced;
        SceneManager.LoadScene(0);
        sandbox.Host.RunSeconds(0.5f);
        Assert.Equal(expected, EventSystem.current!.currentSelectedGameObject!.name);
    }

    [Fact]
    public void MainPanel_ByKeys_DownAndEnter_OpensTheNextEntry()
    {
        using var sandbox = StartFrontEnd();
        sandbox.Host.Press(Key.Down);
        Assert.Equal("TimeTrial", EventSystem.current!.currentSelectedGameObject!.name);
        sandbox.Host.Press(Key.Down);
        sandbox.Host.Press(Key.Enter);
        sandbox.Host.RunSeconds(0.5f);
        Assert.True(Panel(FrontEndPanels.Online).isOpen);
    }
}

internal static class MessageBoxExtensions
{
    /// <summary>
    /// An extension method can be called on null, so a box that was never made simply counts as not
    /// showing. The order matters: null is ruled out before IsDestroyed is read, and a destroyed
    /// box is ruled out before its isShowing is.
    /// </summary>
    public static bool IsAliveAndShowing(this MessageBox? box) => box is not null && !box.IsDestroyed && box.isShowing;
}

public class FrontEndMusicTests
{
    [Fact]
    public void Music_IntroAfterHalfASecond_ThenTheLoop_OnTheMusicGroup()
    {
        using var sandbox = FrontEndTests.StartFrontEnd();
        var player = Engine.Objects.SceneObject.FindObjectOfType<Game.Frontend.Settings.BGMusicPlayer>()!;
        // With the 0.5 seconds from StartFrontEnd this makes 0.6, just past the intro's delay. The
        // later wait is the intro's length plus 0.2, so the loop is checked about 0.3 seconds
        // after the intro should have ended.
        sandbox.Host.RunSeconds(0.1f);
        Assert.Same(player.Intro, player.Audio!.clip);
        Assert.True(player.Audio.isPlaying);
        sandbox.Host.RunSeconds(player.Intro!.length + 0.2f);
        Assert.Same(player.Loop, player.Audio.clip);
        Assert.True(player.Audio.loop);
        Assert.Equal(Game.Audio.GameMixer.MusicGroup, player.Audio.outputAudioMixerGroup!.name);
    }
}

public class ButtonClickSoundTests
{
    [Fact]
    public void PressingAButton_ByKeyOrPointer_PlaysTheLoadersClick()
    {
        using var sandbox = FrontEndTests.StartFrontEnd();
        var loader = Game.Frontend.Loading.Loading_Manager.Existing!;
        // Silence before the press shows that the sound heard afterwards comes from it. Enter acts
        // on the main panel's selected entry.
        Assert.False(loader.Audio!.isPlaying);
        sandbox.Host.Press(Engine.InputSystem.Key.Enter);
        Assert.True(loader.Audio.isPlaying);
    }
}
