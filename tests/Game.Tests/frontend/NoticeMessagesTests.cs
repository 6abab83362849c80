/*
 * Follows a failed save from Prefs through the PlayerNotices queue into the message box that the
 * menus show.
 */
using KartRace.Engine.Storage;
using KartRace.Engine.UI.Notices;
using KartRace.Game.Frontend;

namespace KartRace.Game.Tests.Frontend;

public class NoticeMessagesTests
{
    [Fact]
    public void SaveThatFails_InTheMenus_ComesUpInTheMessageBox_Once()
    {
        using var sandbox = FrontEndTests.StartFrontEnd();
        // An ordinary file takes the path given as the save folder, so Save fails. The random name
        // keeps runs apart.
        string blocked = Path.Combine(Path.GetTempPath(), "kartrace-notice-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocked, "a file where the save folder should be");
        try
        {
            Prefs.UseFolder(blocked);
            Prefs.SetInt("Current_Money", 10);
            Assert.False(Prefs.Save());
            // Failing twice must post one notice: after the box takes it, none is left.
            Assert.False(Prefs.Save());
            sandbox.Host.Step(2);

            var box = MessageBox.Instance!;
            Assert.True(box.isShowing);
            Assert.StartsWith("Your progress cannot be saved to ", box.text!.text);
            Assert.Equal(0, PlayerNotices.Count);

            // A second notice waits for the box to close.
            PlayerNotices.Post("Second notice");
            sandbox.Host.Step(2);
            // The notice waits in PlayerNotices, not in the box's own queue.
            Assert.Equal(0, box.pendingCount);
            box.button1!.onClick.Invoke();
            sandbox.Host.Step(2);
            Assert.Equal("Second notice", box.text.text);
        }
        finally
        {
            File.Delete(blocked);
        }
    }
}
