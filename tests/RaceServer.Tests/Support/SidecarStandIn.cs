using System.Net;
using System.Net.Sockets;

namespace KartRace.RaceServer.Tests.Support;

/// <summary>A stand-in for the orchestrator's SDK sidecar on a free loopback port: answers every POST and records its path.</summary>
internal sealed class SidecarStandIn : IAsyncDisposable
{
    private readonly HttpListener _listener = new();
    private readonly List<string> _calls = [];
    private readonly Task _serving;

    public SidecarStandIn()
    {
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _serving = Task.Run(ServeAsync);
    }

    public int Port { get; }

    public Uri Address => new($"http://127.0.0.1:{Port}/");

    /// <summary>Paths called so far, in order, without the slash.</summary>
    public IReadOnlyList<string> Calls
    {
        get { lock (_calls) return [.. _calls]; }
    }

    /// <summary>The calls with runs of <c>health</c> pings folded into one, to read the order at a glance.</summary>
    public IReadOnlyList<string> Lifecycle
    {
        get
        {
            var folded = new List<string>();
            foreach (var call in Calls)
            {
                if (call == "health" && folded.Count > 0 && folded[^1] == "health") continue;
                folded.Add(call);
            }
            return folded;
        }
    }

    /// <summary>Goes away like a sidecar that died: the port stops answering.</summary>
    public async Task StopAsync()
    {
        if (_listener.IsListening) _listener.Stop();
        _listener.Close();
        await _serving;
    }

    public async ValueTask DisposeAsync() => await StopAsync();

    private async Task ServeAsync()
    {
        while (true)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception error) when (error is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            if (context.Request.HttpMethod == "POST")
            {
                lock (_calls) _calls.Add(context.Request.Url!.AbsolutePath.TrimStart('/'));
            }
            try
            {
                context.Response.StatusCode = 200;
                await context.Response.OutputStream.WriteAsync("{}"u8.ToArray());
                context.Response.Close();
            }
            catch (Exception error) when (error is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Stopped while answering: a sidecar that dies mid-reply leaves the caller with a broken request.
                return;
            }
        }
    }
}
