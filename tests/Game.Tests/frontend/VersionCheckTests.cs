/*
 * Checks the comparison of version numbers and the message that tells the player of a newer one.
 * The end-to-end test replaces the static changeScene.Fetch with tasks that are already finished
 * or failed, so no network is used, and WaitFor steps the host until the outcome shows.
 */
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Platform;
using KartRace.Game.Frontend;
using KartRace.Game.Frontend.Loading;
using KartRace.Game.Tests.Support;

namespace KartRace.Game.Tests.Frontend;

public class VersionCheckTests
{
    /// <summary>
    /// Parts compare as numbers, so 1.10 is newer than 1.9. Space around the text and a leading "v"
    /// are ignored, and text that does not read as a version, on either side, gives false.
    /// </summary>
    [Theory]
    [InlineData("1.3", "1.2", true)]
    [InlineData("1.2", "1.2", false)]
    [InlineData("1.10", "1.9", true)]
    [InlineData("1.2.1", "1.2", true)]
    [InlineData("2", "1.9.9", true)]
    [InlineData(" v1.4\n", "1.3.0", true)]
    [InlineData("1,5", "1.0", false)]
    [InlineData("<html>", "1.0", false)]
    [InlineData("", "1.0", false)]
    [InlineData(null, "1.0", false)]
    [InlineData("9.9", "", false)]
    public void Published_IsNewer_OnlyWhenBothRead(string? published, string running, bool newer) =>
        Assert.Equal(newer, VersionCheck.IsNewer(published, running));

    /// <summary>
    /// Sleeps in real time between steps, as the outcome of a task may arrive from another thread.
    /// It gives up after 300 rounds, at least 1.5 s, and the last call to done counts the final
    /// step too.
    /// </summary>
    private static bool WaitFor(GameSandbox sandbox, Func<bool> done)
    {
        for (int i = 0; i < 300 && !done(); i++)
        {
            Thread.Sleep(5);
            sandbox.Host.Step();
        }
        return done();
    }

    [Fact]
    public void NoAddress_NoCheck()
    {
        Assert.False(changeScene.CheckVersion(null));
        Assert.False(changeScene.CheckVersion("file:///etc/passwd"));
        Assert.False(changeScene.CheckVersion("not an address"));
    }

    [Fact]
    public void NewerPublished_TellsThePlayer_AFailedFetchOnlyLogs()
    {
        var fetch = changeScene.Fetch;
        try
        {
            using var sandbox = new GameSandbox();
            Application.version = "1.2";
            changeScene.Fetch = (_, _) => Task.FromResult("1.3");
            Assert.True(changeScene.CheckVersion("https://example.invalid/version.txt"));
            Assert.True(WaitFor(sandbox, () => MessageBox.Instance is { isShowing: true }));
            Assert.Equal(changeScene.NewerText, MessageBox.Instance!.text!.text);
            // Dismisses the first message, so that the last check speaks for the failed fetch
            // alone.
            MessageBox.Instance.button1!.onClick.Invoke();

            using var log = Log.Capture();
            changeScene.Fetch = (_, _) => Task.FromException<string>(new HttpRequestException("no route"));
            changeScene.CheckVersion("https://example.invalid/version.txt");
            Assert.True(WaitFor(sandbox, () => log.Contains(changeScene.FetchFailedLog)));
            Assert.False(MessageBox.Instance.isShowing);
        }
        finally
        {
            // Fetch and the version are static, so they are restored even when a check fails.
            changeScene.Fetch = fetch;
            Application.version = "1.0.0";
        }
    }
}
