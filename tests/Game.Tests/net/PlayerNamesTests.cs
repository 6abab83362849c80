/*
 * Checks the limits on player names on entry and on receipt, the cleaning of chat for the log, and
 * which hosts count as local. A typed name is refused outright, while a received one is repaired
 * or replaced by a fallback, since the player behind it cannot be asked again.
 */
using KartRace.Game.net;

namespace KartRace.Game.Tests.net;

public class PlayerNamesTests
{
    /// <summary>
    /// Length is counted after trimming and must be 3 to 16: the sixteen-character row passes and
    /// the seventeen-character row fails.
    /// </summary>
    [Theory]
    [InlineData("ab", false)]
    [InlineData("abc", true)]
    [InlineData("  abc  ", true)]
    [InlineData("   ", false)]
    [InlineData("sixteen_chars_ok", true)]
    [InlineData("seventeen_chars__", false)]
    [InlineData("a<b>c", false)]
    [InlineData("ab\u0000c", false)]
    [InlineData("ab\ncd", false)]
    [InlineData("Zoë", true)]
    public void Entry_AcceptsOnlyNamesThatKeepTheRules(string typed, bool accepted) =>
        Assert.Equal(accepted, PlayerNames.Refusal(typed) is null);

    /// <summary>
    /// Forbidden characters go before the cut to 16, so the tag row loses its angle brackets first
    /// and then keeps "color=redEvil/co".
    /// </summary>
    [Theory]
    [InlineData("Nova (bot)", "Nova (bot)")]
    [InlineData("<color=red>Evil</color>", "color=redEvil/co")]
    [InlineData("a\u0000b\u0007c\r\nd", "abcd")]
    [InlineData("  x  ", "Player 3")] // too short once trimmed
    [InlineData("", "Player 3")]
    [InlineData("a name that is far too long for the table", "a name that is f")]
    public void ReceivedName_IsCutToTheRules(string received, string shown) =>
        Assert.Equal(shown, PlayerNames.Clean(received, "Player 3"));

    [Fact]
    public void ChatForTheLog_LosesItsControlCharacters() =>
        Assert.Equal("hi there", PlayerNames.ForLog("hi\r\n there\u0007"));
}

public class OnlineSettingsTests
{
    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("localhost", true)]
    [InlineData("::1", true)]
    [InlineData("127.0.0.2", false)]
    [InlineData("192.168.1.20", false)]
    [InlineData("race.example.org", false)]
    public void EmbeddedServer_IsOnlyForTheLoopbackItListensOn(string host, bool local) =>
        Assert.Equal(local, OnlineSettings.IsLocalHost(host));
}
