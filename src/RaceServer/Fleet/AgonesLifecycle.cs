using System.Net.Http.Headers;

namespace KartRace.RaceServer.Fleet;

/// <summary>
/// The game-server lifecycle an orchestrator's SDK sidecar expects, over its local REST interface: Ready once the
/// server listens, a Health ping every few seconds, Allocate as the first player is seated (so a server with players
/// is never scaled away), Ready again once every match has emptied (back in the pool), Shutdown after the stop.
/// The sidecar may start after the server or go away: calls are retried on the next tick, a failure is logged once
/// per outage and the server goes on without it.
/// </summary>
internal sealed class AgonesLifecycle : IDisposable
{
    private static readonly MediaTypeHeaderValue Json = new("application/json");

    private readonly HttpClient _http;
    private readonly TimeSpan _healthInterval;
    private readonly Func<bool> _hasPlayers;
    private readonly Func<bool> _draining;
    private readonly Action<string> _log;
    private bool _ready;
    private bool _allocated;
    private bool _reachable = true;
    private int _failures;

    /// <param name="baseAddress">the sidecar, <c>http://localhost:9358/</c> by default.</param>
    /// <param name="hasPlayers">whether any match holds a player, read each tick.</param>
    /// <param name="draining">whether the server drains, read each tick: a draining server is not made Ready again.</param>
    public AgonesLifecycle(Uri baseAddress, TimeSpan healthInterval, Func<bool> hasPlayers, Func<bool> draining, Action<string> log)
    {
        _http = new HttpClient { BaseAddress = baseAddress, Timeout = TimeSpan.FromSeconds(2) };
        _healthInterval = healthInterval;
        _hasPlayers = hasPlayers;
        _draining = draining;
        _log = log;
    }

    /// <summary>Calls that failed so far (the sidecar absent or erring).</summary>
    public int Failures => Volatile.Read(ref _failures);

    /// <summary>Marks the server Ready, then pings Health and follows its players until <paramref name="stopping"/> fires.</summary>
    public async Task RunAsync(CancellationToken stopping)
    {
        _log($"agones: SDK sidecar at {_http.BaseAddress}");
        using var timer = new PeriodicTimer(_healthInterval);
        try
        {
            do
            {
                await TickAsync(stopping).ConfigureAwait(false);
            }
            while (await timer.WaitForNextTickAsync(stopping).ConfigureAwait(false));
        }
        catch (OperationCanceledException)
        {
            // Stopping; Shutdown comes from the stop itself.
        }
    }

    /// <summary>Tells the sidecar the server is done, once; the pod goes away after it.</summary>
    public async Task ShutdownAsync()
    {
        if (await PostAsync("shutdown", CancellationToken.None).ConfigureAwait(false))
        {
            _log("agones: shutdown sent");
        }
    }

    public void Dispose() => _http.Dispose();

    private async Task TickAsync(CancellationToken stopping)
    {
        if (!_ready)
        {
            // Until the first Ready lands the sidecar may still be starting: that call is retried every tick.
            _ready = await PostAsync("ready", stopping).ConfigureAwait(false);
            if (_ready)
            {
                _log("agones: ready");
            }
        }
        await PostAsync("health", stopping).ConfigureAwait(false);

        var hasPlayers = _hasPlayers();
        if (_ready && hasPlayers && !_allocated)
        {
            _allocated = await PostAsync("allocate", stopping).ConfigureAwait(false);
            if (_allocated)
            {
                _log("agones: allocated (players seated)");
            }
        }
        else if (_allocated && !hasPlayers && !_draining())
        {
            // Empty again: back in the pool of Ready servers the autoscaler counts.
            if (await PostAsync("ready", stopping).ConfigureAwait(false))
            {
                _allocated = false;
                _log("agones: ready again (no players)");
            }
        }
    }

    private async Task<bool> PostAsync(string path, CancellationToken cancellation)
    {
        string? failure;
        try
        {
            using var body = new StringContent("{}");
            body.Headers.ContentType = Json;
            using var response = await _http.PostAsync(path, body, cancellation).ConfigureAwait(false);
            failure = response.IsSuccessStatusCode ? null : $"{(int)response.StatusCode} {response.ReasonPhrase}";
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception error) when (error is HttpRequestException or TaskCanceledException or IOException)
        {
            failure = error is TaskCanceledException ? "timed out" : error.Message;
        }

        if (failure is null)
        {
            if (!_reachable)
            {
                _reachable = true;
                _log("agones: sidecar reachable again");
            }
            return true;
        }
        Interlocked.Increment(ref _failures);
        if (_reachable)
        {
            // Once per outage: a missing sidecar must not fill the log every few seconds.
            _reachable = false;
            _log($"agones: {path} failed ({failure}); going on without the sidecar and retrying quietly");
        }
        return false;
    }
}
