using KartRace.Engine.Diagnostics;
using KartRace.Engine.Objects;
using KartRace.Engine.Platform;
using KartRace.Engine.Threading;

namespace KartRace.Game.Frontend.Loading;

/// <summary>
/// The start-up's version check: when an address is set (a setting of the build; none by default, so the check is
/// skipped), the published version is fetched with a 3 s time-out and, if it is newer than this one, the player is
/// told. A failed fetch or an unreadable text counts as "no newer version"; nothing waits for it.
/// </summary>
public sealed class changeScene : Behaviour
{
    public const string FetchFailedLog = "Error With text file";
    public const string NewerText = "A newer version of the game is available.";
    public static readonly TimeSpan TimeOut = TimeSpan.FromSeconds(3);

    /// <summary>Where the published version is read; null or not http(s): no check.</summary>
    public static string? VersionAddress { get; set; }

    /// <summary>How the text is fetched (replaced in tests).</summary>
    public static Func<Uri, CancellationToken, Task<string>> Fetch { get; set; } = FetchOverHttp;

    private static readonly HttpClient Http = new() { Timeout = TimeOut };

    private static bool _checked;

    protected override void Start()
    {
        // Once a run: the front end is loaded again after every race.
        if (_checked) return;
        _checked = true;
        CheckVersion(VersionAddress);
    }

    /// <summary>Starts the check in the background; the answer comes back on the main thread.</summary>
    public static bool CheckVersion(string? address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)) return false;
        string running = Application.version;
        _ = Task.Run(async () =>
        {
            try
            {
                using var cts = new CancellationTokenSource(TimeOut);
                string text = await Fetch(uri, cts.Token).ConfigureAwait(false);
                MainThread.Post(() => Answer(text, running));
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException or InvalidOperationException)
            {
                MainThread.Post(() => Log.Info(FetchFailedLog));
            }
        });
        return true;
    }

    private static void Answer(string text, string running)
    {
        if (VersionCheck.IsNewer(text, running)) MessageBox.ShowEvent(NewerText);
    }

    private static async Task<string> FetchOverHttp(Uri uri, CancellationToken token)
    {
        using var response = await Http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        // A version file is a few bytes: read at most a little more than any version needs.
        var buffer = new char[64];
        using var reader = new StreamReader(await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false));
        int n = await reader.ReadBlockAsync(buffer.AsMemory(), token).ConfigureAwait(false);
        return new string(buffer, 0, n);
    }

    /// <summary>For tests: the next front end checks again.</summary>
    public static void ForgetCheck() => _checked = false;
}
