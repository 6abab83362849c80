/*
 * Runs PromotionFetcher against a small HTTP server inside the test process. The constructor finds
 * a port, starts the listener and leaves Serve looping in the background; each test then registers
 * handlers by path in _routes and fetches through Fetcher(). A fetch ends in a pair of promotion
 * and problem text, and the tests check which side is filled and why. Dispose cancels handlers
 * that are still waiting and closes the listener, which ends the loop. The last theory uses no
 * server, only a handler that answers 404.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using KartRace.Game.Services;

namespace KartRace.Game.Tests.Services;

/// <summary>
/// The promotion download against a server on loopback. The test server speaks plain http, so the fetcher is
/// told to trust exactly its origin: every other address (another port included) stands for "not https".
/// </summary>
public sealed class PromotionFetcherTests : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Handlers by path. Each test fills it before it fetches, because requests look it up on pool
    /// threads.
    /// </summary>
    private readonly Dictionary<string, Func<HttpListenerResponse, Task>> _routes = new();
    private readonly string _origin;

    public PromotionFetcherTests()
    {
        // Port 0 lets the system choose a free port. The listener prefix below needs a definite
        // number, so the probe is bound, read and stopped first.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        _origin = $"http://127.0.0.1:{port}";
        // HttpListener wants its prefix to end in a slash, while _origin stays without one so that
        // it equals the authority part compared in Fetcher().
        _listener.Prefixes.Add(_origin + "/");
        _listener.Start();
        // Not awaited: the loop runs beside the test. The listener must be started first, as the
        // loop ends at once when it is not listening.
        _ = Serve();
    }

    public void Dispose()
    {
        // Cancelling first releases handlers that wait on the token; closing the listener then
        // makes the pending GetContextAsync throw, and Serve returns.
        _stop.Cancel();
        _listener.Close();
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // Each request gets its own task, so a slow handler does not keep the loop from
            // accepting the next one.
            _ = Task.Run(async () =>
            {
                var response = context.Response;
                try
                {
                    if (_routes.TryGetValue(context.Request.Url!.AbsolutePath, out var route)) await route(response);
                    else response.StatusCode = 404;
                    response.Close();
                }
                catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or IOException or OperationCanceledException)
                {
                    // The client gave up (a time-out or a cap): nothing to answer.
                }
            });
        }
    }

    private void Text(string path, string body) => Bytes(path, Encoding.UTF8.GetBytes(body));

    /// <summary>
    /// A plain body announces its length in the header. A chunked one does not, so the client
    /// learns the size only by counting what it reads.
    /// </summary>
    private void Bytes(string path, byte[] body, bool chunked = false) => _routes[path] = async r =>
    {
        if (chunked) r.SendChunked = true;
        else r.ContentLength64 = body.Length;
        await r.OutputStream.WriteAsync(body, _stop.Token);
    };

    /// <summary>
    /// The authority part is scheme, host and port together, so another port on the same machine is
    /// already refused. IsAbsoluteUri is asked first because GetLeftPart throws on a relative
    /// address.
    /// </summary>
    private PromotionFetcher Fetcher(double timeOutSeconds = 5) =>
        new(trusted: uri => uri.IsAbsoluteUri && uri.GetLeftPart(UriPartial.Authority) == _origin) { TimeOut = TimeSpan.FromSeconds(timeOutSeconds) };

    private static readonly byte[] Picture = { 0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3 };

    [Theory]
    [InlineData("{0}/pic.png\n{0}/go")]
    [InlineData("{0}/pic.png\r\n{0}/go\r\n")]
    [InlineData("  {0}/pic.png \r\n\t{0}/go  ")]
    public void AGoodFile_GivesThePictureAndTheLink(string file)
    {
        // Line feed, carriage return with line feed, and padded lines must all give the same two
        // addresses.
        Text("/promo.txt", string.Format(file, _origin));
        Bytes("/pic.png", Picture);
        using var fetcher = Fetcher();
        var (promotion, problem) = fetcher.FetchAsync(_origin + "/promo.txt").GetAwaiter().GetResult();
        Assert.Null(problem);
        Assert.Equal(Picture, promotion!.Picture);
        Assert.Equal(_origin + "/go", promotion.Link.AbsoluteUri);
    }

    [Theory]
    [InlineData("{0}/pic.png {0}/go", "no line feed")]
    [InlineData("{0}/pic.png\n", "no line feed")]
    [InlineData("{0}/pic.png\njavascript:alert(1)", "link")]
    [InlineData("{0}/pic.png\nhttp://elsewhere.example/go", "link")]
    [InlineData("/pic.png\n{0}/go", "picture address")]
    public void ABadFile_GivesNothing(string file, string problemPart)
    {
        // A line feed with nothing after it counts as none at all. The script address and the
        // foreign host both fail as the link, and a relative picture address is refused instead of
        // being resolved against the file's own address.
        Text("/promo.txt", string.Format(file, _origin));
        // The picture is served here as well, so a refusal cannot come from a missing picture.
        Bytes("/pic.png", Picture);
        using var fetcher = Fetcher();
        var (promotion, problem) = fetcher.FetchAsync(_origin + "/promo.txt").GetAwaiter().GetResult();
        Assert.Null(promotion);
        Assert.Contains(problemPart, problem);
    }

    [Fact]
    public void ARedirectToPlainHttp_IsNotFollowed()
    {
        _routes["/promo.txt"] = r =>
        {
            r.StatusCode = 302;
            // Port 1 is outside the trusted origin. The problem must name the redirect, which a
            // failed connection would not show.
            r.RedirectLocation = "http://127.0.0.1:1/promo.txt";
            return Task.CompletedTask;
        };
        using var fetcher = Fetcher();
        var (promotion, problem) = fetcher.FetchAsync(_origin + "/promo.txt").GetAwaiter().GetResult();
        Assert.Null(promotion);
        Assert.Contains("redirected", problem);
    }

    [Fact]
    public void ARedirectWithinTheTrustedOrigin_IsFollowed()
    {
        _routes["/old.txt"] = r =>
        {
            r.StatusCode = 301;
            // A relative target is resolved against the requested address and so stays within the
            // trusted origin.
            r.RedirectLocation = "/promo.txt";
            return Task.CompletedTask;
        };
        Text("/promo.txt", $"{_origin}/pic.png\n{_origin}/go");
        Bytes("/pic.png", Picture);
        using var fetcher = Fetcher();
        Assert.NotNull(fetcher.FetchAsync(_origin + "/old.txt").GetAwaiter().GetResult().Promotion);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATenMegabytePicture_IsRefused(bool chunked)
    {
        Text("/promo.txt", $"{_origin}/pic.png\n{_origin}/go");
        // Run once with the size declared and once chunked, so the cap has to hold both for an
        // announced length and for bytes counted on the way.
        Bytes("/pic.png", new byte[10 * 1024 * 1024], chunked);
        using var fetcher = Fetcher();
        var (promotion, problem) = fetcher.FetchAsync(_origin + "/promo.txt").GetAwaiter().GetResult();
        Assert.Null(promotion);
        Assert.Contains("larger than", problem);
    }

    [Fact]
    public void AFileOverFourKilobytes_IsRefused()
    {
        // The first two lines are valid and the spaces alone fill the cap, so the total is over it
        // by the length of those lines. Size is the only thing wrong with this file.
        Bytes("/promo.txt", Encoding.UTF8.GetBytes($"{_origin}/pic.png\n{_origin}/go\n" + new string(' ', PromotionFetcher.FileCap)), chunked: true);
        using var fetcher = Fetcher();
        Assert.Contains("larger than", fetcher.FetchAsync(_origin + "/promo.txt").GetAwaiter().GetResult().Problem);
    }

    [Fact]
    public void ASlowServer_RunsIntoTheTimeOut()
    {
        _routes["/promo.txt"] = async r =>
        {
            // Far longer than the 0.3 seconds allowed below. The token ends the wait at Dispose,
            // and Serve catches that cancellation.
            await Task.Delay(TimeSpan.FromSeconds(30), _stop.Token);
        };
        using var fetcher = Fetcher(timeOutSeconds: 0.3);
        var (promotion, problem) = fetcher.FetchAsync(_origin + "/promo.txt").GetAwaiter().GetResult();
        Assert.Null(promotion);
        Assert.Contains("took longer", problem);
    }

    [Theory]
    [InlineData("https://example.com/promo.txt", true)]
    [InlineData("http://example.com/promo.txt", false)]
    [InlineData("file:///tmp/promo.txt", false)]
    [InlineData("ftp://example.com/promo.txt", false)]
    public void ByDefault_OnlyHttpsIsFetched(string address, bool fetched)
    {
        // No trust rule is passed, so the fetcher's own default decides.
        using var fetcher = new PromotionFetcher(new RefusingHandler());
        var (_, problem) = fetcher.FetchAsync(address).GetAwaiter().GetResult();
        // The https address also ends with a problem, from the 404, so the test looks at the
        // wording: only a refusal before sending speaks of "not an absolute https".
        Assert.Equal(fetched, problem is null || !problem.Contains("not an absolute https"));
    }

    /// <summary>Answers nothing: whatever got this far was allowed to be fetched.</summary>
    private sealed class RefusingHandler : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(new HttpResponseMessage(HttpStatusCode.NotFound));
    }
}
