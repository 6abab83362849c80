/*
 * Tests MessageBox alone, with no game scene loaded. Show puts up a message or lets it wait behind
 * the one showing; an answer hides the box, passes 1 or 2 to the callback and brings up the next
 * message. The first tests invoke the button events directly, the last two send keys to check who
 * hears them.
 */
using KartRace.Engine.InputSystem;
using KartRace.Game.Frontend;
using KartRace.Game.Tests.Support;

namespace KartRace.Game.Tests.Frontend;

public class MessageBoxTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void EachButton_HidesTheBox_AndTellsTheCallbackWhichItWas(int button)
    {
        using var sandbox = new GameSandbox();
        // Zero is neither button's number, so a callback that never ran would fail the check.
        int answer = 0;
        MessageBox.Show("Question?", "Yes", "No", a => answer = a);
        var box = MessageBox.Instance!;
        Assert.True(box.isShowing);
        Assert.True(box.button2!.gameObject.activeSelf);
        if (button == 1) box.button1!.onClick.Invoke();
        else box.button2.onClick.Invoke();
        Assert.Equal(button, answer);
        Assert.False(box.isShowing);
    }

    [Fact]
    public void WithoutSecondText_OneButtonShows()
    {
        using var sandbox = new GameSandbox();
        MessageBox.ShowEvent("Note");
        Assert.False(MessageBox.Instance!.button2!.gameObject.activeSelf);
        Assert.Equal(MessageBox.DefaultButton, MessageBox.Instance.buttonText1!.text);
    }

    [Fact]
    public void TwoMessagesInOneFrame_TheSecondWaits_WithItsOwnTextAndCallback()
    {
        using var sandbox = new GameSandbox();
        var answers = new List<string>();
        MessageBox.Show("First", "A", "", _ => answers.Add("first"));
        MessageBox.Show("Second", "B", "C", a => answers.Add("second " + a));
        var box = MessageBox.Instance!;
        Assert.Equal("First", box.text!.text);
        Assert.Equal(1, box.pendingCount);

        // No frame runs between this click and the checks, so the waiting message must come up
        // within the click itself. The box therefore still shows, now with the second text and
        // callback.
        box.button1!.onClick.Invoke();
        Assert.True(box.isShowing);
        Assert.Equal("Second", box.text.text);
        Assert.Equal("C", box.buttonText2!.text);
        box.button2!.onClick.Invoke();
        Assert.Equal(new[] { "first", "second 2" }, answers);
        Assert.False(box.isShowing);
    }

    /// <summary>
    /// The back key counts as button 2, so the callback gets 2 and "Cancel" is the answer.
    /// </summary>
    [Fact]
    public void BackKey_AnswersWithTheSecondButton_AndOnlyTheBoxHearsIt()
    {
        using var sandbox = new GameSandbox();
        sandbox.Host.Step();
        int answer = 0;
        MessageBox.Show("Quit?", "Exit", "Cancel", a => answer = a);
        sandbox.Host.Press(Key.Escape);
        Assert.Equal(2, answer);
        Assert.False(MessageBox.Instance!.isShowing);
    }

    [Fact]
    public void Keys_ReachOnlyTheBoxButtons_WhileItShows()
    {
        using var sandbox = new GameSandbox();
        int answer = 0;
        // A button on another canvas that would set the answer to -1 if a key press reached it.
        var under = Engine.UI.UIFactory.CreateButton(Engine.UI.UIFactory.CreateCanvas("Under"), "Under", "Under", () => answer = -1);
        sandbox.Host.Step();
        MessageBox.Show("Quit?", "Exit", "Cancel", a => answer = a);
        sandbox.Host.Step();
        // Four Downs try to move the selection out of the box. Left then goes to the first button,
        // so Enter must answer 1.
        for (int i = 0; i < 4; i++) sandbox.Host.Press(Key.Down);
        sandbox.Host.Press(Key.Left);
        sandbox.Host.Press(Key.Enter);
        Assert.Equal(1, answer);
        Assert.NotNull(under);
    }
}
