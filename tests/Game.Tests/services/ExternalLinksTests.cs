/*
 * Checks which addresses ExternalLinks hands to the system's opener. A recording launcher replaces
 * the real one for each test, so nothing is started and the exact program and arguments can be
 * read back. Refused addresses must return false and leave the record empty.
 */
using KartRace.Game.Services;

namespace KartRace.Game.Tests.Services;

public sealed class ExternalLinksTests : IDisposable
{
    private sealed class RecordingLauncher : IProcessLauncher
    {
        public readonly List<(string Program, string[] Arguments)> Started = new();

        /// <summary>
        /// The arguments are copied to an array, so the record cannot change if the caller reuses
        /// its list.
        /// </summary>
        public void Start(string program, IReadOnlyList<string> arguments) => Started.Add((program, arguments.ToArray()));
    }

    private readonly RecordingLauncher _launcher = new();

    public ExternalLinksTests() => ExternalLinks.Launcher = _launcher;

    /// <summary>
    /// The launcher is static state, so it is put back after each test.
    /// </summary>
    public void Dispose() => ExternalLinks.Reset();

    [Theory]
    [InlineData("https://example.com/page", true)]
    [InlineData("http://example.com/", true)]
    [InlineData("HTTPS://Example.com/a?b=c&d=e", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/relative/path", false)]
    [InlineData("relative.html", false)]
    [InlineData("https://example.com/a page", false)]
    [InlineData("https://example.com/\"; rm -rf ~", false)]
    [InlineData("https://example.com/'quoted'", false)]
    [InlineData("https://example.com/$(reboot)`x`", false)]
    [InlineData("https://user:pw@example.com/", false)]
    [InlineData("https://example.com/\nnext", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("ftp://example.com/", false)]
    [InlineData("-https://example.com/", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyAbsoluteHttpAddresses_AreOpened_AsOneArgumentOfTheOpener(string? address, bool opened)
    {
        Assert.Equal(opened, ExternalLinks.Open(address));
        if (!opened)
        {
            Assert.Empty(_launcher.Started);
            return;
        }
        var (program, arguments) = Assert.Single(_launcher.Started);
        Assert.Equal(ExternalLinks.Opener(), program);
        // The address must arrive as a single argument in its normalised form: the row with an
        // upper-case scheme and host is passed on with both in lower case.
        Assert.Equal(new Uri(address!).AbsoluteUri, Assert.Single(arguments));
    }

    [Fact]
    public void AnOverlongAddress_IsNotOpened()
    {
        // The prefix comes on top of MaxLength letters, so the address is over the limit while
        // otherwise well formed.
        Assert.False(ExternalLinks.Open("https://example.com/" + new string('a', ExternalLinks.MaxLength)));
        Assert.Empty(_launcher.Started);
    }
}
