/*
 * Answers three read-only plain-text routes on an HttpListener from one background loop. The
 * constructor only registers the URL prefix; Start opens the port and launches ServeAsync, which
 * takes a request, lets AnswerAsync write the reply, closes the response and only then takes the
 * next. Readiness comes from a callback and metrics from a registry, both handed in by the caller.
 * DisposeAsync stops the listener, which is what ends the loop, and then waits for the loop to
 * return.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Prometheus;

namespace KartRace.RaceServer.Monitoring;

/// <summary>
/// The operator's HTTP port: <c>/healthz</c> (the process serves), <c>/readyz</c> (it takes new players; not while
/// draining) and <c>/metrics</c> (Prometheus text). Requests are answered one at a time: probes and scrapes are rare.
/// </summary>
internal sealed class HealthEndpoint : IAsyncDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CollectorRegistry _registry;
    private readonly Func<bool> _ready;
    private readonly Action<string> _log;
    /// <summary>
    /// Starts out completed, so DisposeAsync can await it even when Start was never called.
    /// </summary>
    private Task _serving = Task.CompletedTask;

    public HealthEndpoint(IPAddress address, int port, CollectorRegistry registry, Func<bool> ready, Action<string> log)
    {
        _registry = registry;
        _ready = ready;
        _log = log;
        // HttpListener accepts only prefixes that end in a slash.
        Prefix = $"http://{HostOf(address)}:{port}/";
        _listener.Prefixes.Add(Prefix);
    }

    public string Prefix { get; }

    /// <summary>Starts listening; throws <see cref="HttpListenerException"/> when the port cannot be had.</summary>
    public void Start()
    {
        // Must come before the loop is launched: ServeAsync checks IsListening first and would
        // return at once. If this throws, no loop has been started.
        _listener.Start();
        _serving = Task.Run(ServeAsync);
    }

    public async ValueTask DisposeAsync()
    {
        if (_listener.IsListening)
        {
            _listener.Stop();
        }
        _listener.Close();
        // Awaited last, because until the listener stops the loop may be waiting for a request
        // that never comes.
        await _serving.ConfigureAwait(false);
    }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                // Stopping or closing the listener makes this pending call fail, so the exceptions
                // caught below are the loop's normal way out.
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception error) when (error is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            try
            {
                await AnswerAsync(context).ConfigureAwait(false);
            }
            catch (Exception error) when (error is HttpListenerException or IOException or ObjectDisposedException or SocketException)
            {
                // The prober went away mid-answer; nothing to tell it.
            }
            catch (Exception error)
            {
                // A fault in one answer must not end the endpoint.
                _log($"health endpoint: {error.GetType().Name}: {error.Message}");
            }
            finally
            {
                // Runs after a failed answer too; otherwise the client would be left waiting on an
                // open response.
                context.Response.Close();
            }
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        var response = context.Response;
        if (context.Request.HttpMethod is not ("GET" or "HEAD"))
        {
            await WriteTextAsync(response, HttpStatusCode.MethodNotAllowed, "only GET\n").ConfigureAwait(false);
            return;
        }
        // The path excludes the query string and must match exactly: /readyz?x=1 is answered as
        // /readyz, while /readyz/ gets the 404.
        switch (context.Request.Url?.AbsolutePath)
        {
            case "/healthz":
                await WriteTextAsync(response, HttpStatusCode.OK, "ok\n").ConfigureAwait(false);
                break;
            case "/readyz":
                // Asked once, so the status code and the text cannot disagree if draining begins
                // in between.
                var ready = _ready();
                await WriteTextAsync(response, ready ? HttpStatusCode.OK : HttpStatusCode.ServiceUnavailable, ready ? "ready\n" : "not ready: draining\n").ConfigureAwait(false);
                break;
            case "/metrics":
                // Status and content type are set first, because the headers go out with the first
                // bytes of the export.
                response.StatusCode = (int)HttpStatusCode.OK;
                response.ContentType = "text/plain; version=0.0.4; charset=utf-8";
                await _registry.CollectAndExportAsTextAsync(response.OutputStream).ConfigureAwait(false);
                break;
            default:
                await WriteTextAsync(response, HttpStatusCode.NotFound, "not found: /healthz, /readyz, /metrics\n").ConfigureAwait(false);
                break;
        }
    }

    private static async Task WriteTextAsync(HttpListenerResponse response, HttpStatusCode status, string text)
    {
        var body = Encoding.UTF8.GetBytes(text);
        response.StatusCode = (int)status;
        response.ContentType = "text/plain; charset=utf-8";
        // The length is in encoded bytes, not characters, and has to be set before the body is
        // written.
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body).ConfigureAwait(false);
    }

    /// <summary>
    /// Gives the host part of the prefix: "+" listens on all hosts for either wildcard address, and
    /// brackets keep an IPv6 address's colons apart from the port's.
    /// </summary>
    private static string HostOf(IPAddress address) =>
        address.Equals(IPAddress.Any) || address.Equals(IPAddress.IPv6Any) ? "+"
        : address.AddressFamily == AddressFamily.InterNetworkV6 ? $"[{address}]"
        : address.ToString();
}
