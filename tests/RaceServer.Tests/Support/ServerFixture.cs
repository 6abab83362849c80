/*
 * Runs a real RaceServerHost inside the test process and hands out clients connected to it. A test
 * calls StartAsync first, then JoinAsync for players or ConnectAsync for bare connections that
 * have not sent the opening message. The fixture keeps each client it creates and closes them all
 * before the host.
 */
using System.Collections.Concurrent;
using System.Net;

namespace KartRace.RaceServer.Tests.Support;

/// <summary>A server on a free loopback port, with its log captured.</summary>
internal sealed class ServerFixture : IAsyncDisposable
{
    /// <summary>
    /// The server may add lines while a test reads Log, hence a concurrent queue and a copy for
    /// each reader.
    /// </summary>
    private readonly ConcurrentQueue<string> _log = new();
    private readonly List<TestClient> _clients = [];

    private ServerFixture(RaceServerSettings settings)
    {
        Host = new RaceServerHost(settings, _log.Enqueue);
    }

    public RaceServerHost Host { get; }

    public IPEndPoint EndPoint => Host.LocalEndPoint!;

    public IReadOnlyList<string> Log => [.. _log];

    public static async Task<ServerFixture> StartAsync(RaceServerSettings? settings = null)
    {
        // Address and port are replaced even when the caller passes settings. Port 0 lets the
        // system pick a free one, so servers running side by side do not collide; EndPoint tells
        // which it was.
        var fixture = new ServerFixture((settings ?? new RaceServerSettings()) with
        {
            BindAddress = IPAddress.Loopback,
            Port = 0,
        });
        await fixture.Host.StartAsync();
        return fixture;
    }

    public async Task<TestClient> JoinAsync(IPAddress? from = null)
    {
        var client = await TestClient.JoinAsync(EndPoint, from);
        lock (_clients)
        {
            _clients.Add(client);
        }
        return client;
    }

    public async Task<TestClient[]> JoinAsync(int count)
    {
        var clients = new TestClient[count];
        for (var i = 0; i < count; i++)
        {
            // Joining one at a time keeps the ids in array order, which tests rely on when they
            // index the result.
            clients[i] = await JoinAsync();
        }
        // Drain the connected of later joiners so each test starts from a quiet stream.
        for (var i = 0; i < count; i++)
        {
            // Each client has already read its own connected, so it has one left for each client
            // after it: with three clients that is 2, 1 and 0.
            for (var later = i + 1; later < count; later++)
            {
                await clients[i].ExpectAsync(KartRace.Protocol.Messages.msgCode.connected);
            }
        }
        return clients;
    }

    public async Task<TestClient> ConnectAsync(IPAddress? from = null)
    {
        var client = await TestClient.ConnectAsync(EndPoint, from);
        lock (_clients)
        {
            _clients.Add(client);
        }
        return client;
    }

    /// <summary>Waits until <paramref name="condition"/> holds; false after the patience runs out.</summary>
    public static async Task<bool> EventuallyAsync(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + TestClient.Patience;
        // The condition is tested before the deadline, so it is checked at least once.
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }
            await Task.Delay(10);
        }
        return true;
    }

    public async ValueTask DisposeAsync()
    {
        TestClient[] clients;
        lock (_clients)
        {
            // Copied because an await is not allowed inside a lock.
            clients = [.. _clients];
        }
        foreach (var client in clients)
        {
            await client.DisposeAsync();
        }
        await Host.DisposeAsync();
    }
}
