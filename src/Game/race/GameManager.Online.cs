using System.Numerics;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Resources;
using KartRace.Engine.Scenes;
using KartRace.Engine.Timing;
using KartRace.Game.Kart;
using KartRace.Game.net;
using KartRace.Game.Progress;
using KartRace.Game.Race.Finish;
using KartRace.Game.Frontend;
using KartRace.Game.Frontend.Loading;
using KartRace.Protocol.Framing;
using KartRace.Protocol.Messages;

namespace KartRace.Game.Race;

/// <summary>
/// The online match flow of the race controller: joins and ids, names and looks, ready and the waiting
/// countdown, the shared clock, the start, finishes and the end of the match, departures, and the end of the
/// connection. Every handler runs on the main thread, called by the network client's dispatch.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>The remote kart's template.</summary>
    public const string PlayerOnlineTemplate = "PlayerOnline";

    /// <summary>The final standings panel of the online scene.</summary>
    public const string OnlineStandingsObject = "OnlineStandings";
    /// <summary>The live standings down the left during an online race.</summary>
    public const string LiveStandingsObject = "LiveStandings";

    /// <summary>Seconds from the first finish seen to the end of the match.</summary>
    public const float FinishTimeoutMs = 14000f;

    /// <summary>A <c>sync</c> at least this far behind the clock means the server's clock started again.</summary>
    public const float ClockResetSeconds = 5f;

    /// <summary>The first <c>sync</c> has arrived: reports can be stamped.</summary>
    public static bool SyncReceived;

    /// <summary>The connection ended; why, for the notice and the headless run.</summary>
    public static ConnectionEnd? OnlineConnectionEnd;

    /// <summary>The shared clock now, in seconds: the server's at the last <c>sync</c> plus local time since.</summary>
    public static float SharedClock => SyncReceived ? onlineTime + (Time.realtimeSinceStartup - lastSync) : Time.realtimeSinceStartup;

    private readonly byte[] _onlineFrame = new byte[1024];
    private bool _finishTimeoutStarted;
    private bool _finishSent;
    private int _infoRepeats;

    private static PlayerCar? LocalKart => PlayerCar.player.IsAlive() ? PlayerCar.player : null;

    /// <summary>The online set-up: the match state reset and the handlers registered, in this order.</summary>
    public void initMultiplayer()
    {
        isStarted = false;
        MultiplayerStandings.Reset();
        SyncReceived = false;
        OnlineConnectionEnd = null;
        finalizedReceived = 0;
        Array.Clear(latestUpdate);
        multiplayerLevel = -1;
        TCPClient.on(msgCode.connected, OnJoin);
        TCPClient.on(msgCode.finish, OnFinish);
        TCPClient.on(msgCode.finalizeGame, OnFinalize);
        TCPClient.on(msgCode.sync, OnSync);
        TCPClient.on(msgCode.disconnected, OnDeparture);
        TCPClient.on(msgCode.start, OnStart);
        TCPClient.on(msgCode.ready, OnReadyMessage);
        TCPClient.on(msgCode.chat, OnChat);
        TCPClient.on(msgCode.playerInfo, KeepPlayerInfo);
        TCPClient.on(msgCode.item, OnItem);
        Array.Clear(_playerInfo);
        if (TCPClient.Instance is { } client) client.ConnectionEnded += OnConnectionEnded;
        else Log.Error("The online race has no network client");
    }

    private static bool IsId(int id) => id is >= 1 and <= 6;

    /// <summary>Spawn point <paramref name="id"/> of the spawn list in use.</summary>
    private static Transform? Spawn(int id)
    {
        var spawns = MultiplayerSpawns.instance;
        if (spawns is null || id < 1 || id > spawns.spawnpoints.Count) return null;
        return spawns.spawnpoints[id - 1]?.transform;
    }

    private void OnJoin(byte[] data)
    {
        int n = data[0];
        if (!IsId(n)) return;
        latestUpdate[n - 1] = Time.realtimeSinceStartup;
        multiplayerLevel = data[1];
        // The waiting room moves onto the match's own level before any kart takes its place there.
        if (!isStarted) OnlineWorld.Prepare(multiplayerLevel);
        var local = LocalKart;
        if (local is null) return;
        int before = local.playerId;
        if (local.playerId == -1)
        {
            local.playerId = n;
            if (Spawn(n) is { } spawn) local.transform.SetPositionAndRotation(spawn.position, spawn.rotation);
            for (int i = 1; i < n; i++) CreateRemote(i, kinematic: false);
        }
        else
        {
            CreateRemote(n, kinematic: true);
            if (n == local.playerId) SetTimeout(IdClash, Rng.Range(100, 1000));
        }
        if (before != n) SetTimeout(sendInfo, Rng.Range(100, 1000));
        RefreshCars();
        SetTimeout(() =>
        {
            RefreshCars();
            checkReadyPlayers();
        }, 2000f);
        MultiplayerCountdown.seconds = 60f - 10f * Math.Max(playernum - 2, 0);
    }

    private static void CreateRemote(int id, bool kinematic)
    {
        var spawn = Spawn(id);
        var kartObject = Templates.Instantiate(PlayerOnlineTemplate, spawn?.position ?? Vector3.Zero, spawn?.rotation ?? Quaternion.Identity);
        var kart = kartObject?.GetComponent<PlayerCar>();
        if (kart is null)
        {
            Log.Error($"The template \"{PlayerOnlineTemplate}\" is missing or has no kart");
            return;
        }
        kart.Online = true;
        kart.Human = true;
        kart.playerId = id;
        if (kart.body is { } body) body.isKinematic = kinematic;
    }

    /// <summary>Our id was given to a newcomer: take the slot announced longest ago (or never) and tell the others.</summary>
    private void IdClash()
    {
        var local = LocalKart;
        if (local is null) return;
        int lowest = 0;
        float smallest = float.MaxValue;
        for (int i = 0; i < latestUpdate.Length; i++)
        {
            if (latestUpdate[i] == -1f) continue;
            if (latestUpdate[i] < smallest)
            {
                smallest = latestUpdate[i];
                lowest = i;
            }
        }
        int lowestId = lowest + 1;
        PlayerCar? holder = null;
        var list = cars;
        if (list is not null)
        {
            for (int i = 0; i < list.Length; i++)
            {
                if (list[i].IsAlive() && list[i].playerId == lowestId && list[i] != local)
                {
                    holder = list[i];
                    break;
                }
            }
        }
        local.playerId = lowestId;
        if (Spawn(lowestId) is { } spawn) local.transform.position = spawn.position;
        sendInfo();
        if (holder.IsAlive())
        {
            Destroy(holder!.gameObject);
            SetTimeout(() =>
            {
                RefreshCars();
                checkReadyPlayers();
            }, 1500f);
        }
    }

    /// <summary>The kart list and the player count, both from the karts in the scene.</summary>
    public static void RefreshCars()
    {
        var found = SceneObject.FindObjectsOfType<PlayerCar>();
        int alive = 0;
        for (int i = 0; i < found.Length; i++)
        {
            if (found[i].IsAlive() && !found[i].gameObject.IsDestroyed) alive++;
        }
        var list = new PlayerCar[alive];
        int k = 0;
        for (int i = 0; i < found.Length; i++)
        {
            if (found[i].IsAlive() && !found[i].gameObject.IsDestroyed) list[k++] = found[i];
        }
        cars = list;
        playernum = list.Length;
    }

    /// <summary>Tells the others our id, looks, ready state and name; repeats while a remote kart is still unnamed.</summary>
    public void sendInfo()
    {
        var local = LocalKart;
        if (local is null || local.playerId < 1 || TCPClient.Instance is not { } client) return;
        string name = PlayerNames.LocalName();
        if (local.playerName != name) local.SetPlayerName(name);
        var frame = new FrameBuilder(_onlineFrame, msgCode.playerInfo)
            .Byte((byte)local.playerId)
            .Byte((byte)PlayerKeys.Selected_Player_Skin.Get())
            .Byte((byte)PlayerKeys.Selected_ATV_Skin.Get())
            .Byte((byte)(local.ready == 1 ? 1 : 0))
            .String(name).Complete();
        client.SendMsg(frame[..^1]);
        SetTimeout(() =>
        {
            if (isStarted || _infoRepeats >= 30) return;
            if (AnyRemoteUnnamed())
            {
                _infoRepeats++;
                sendInfo();
            }
        }, 2000f);
    }

    private static bool AnyRemoteUnnamed()
    {
        var list = cars;
        if (list is null) return false;
        for (int i = 0; i < list.Length; i++)
        {
            if (list[i].IsAlive() && list[i].Online && string.IsNullOrEmpty(list[i].playerName)) return true;
        }
        return false;
    }

    /// <summary>The ready button: the local kart is ready, the others are told, and the count is made again.</summary>
    public void ready()
    {
        var local = LocalKart;
        if (isStarted || local is null || local.playerId < 1 || TCPClient.Instance is not { } client) return;
        local.ready = 1;
        local.nameLabel?.ShowReady(true);
        client.SendMsg([(byte)msgCode.ready, (byte)local.playerId]);
        SetTimeout(checkReadyPlayers, 500f);
    }

    private void OnReadyMessage(byte[] data) => SetTimeout(checkReadyPlayers, 500f);

    /// <summary>Counts the ready karts; when all are, the waiting countdown is cut to 5 seconds.</summary>
    public void checkReadyPlayers()
    {
        if (isStarted) return;
        RefreshCars();
        readyPlayers = 0;
        var list = cars!;
        for (int i = 0; i < list.Length; i++)
        {
            if (list[i].ready != 1) continue;
            list[i].nameLabel?.ShowReady(true);
            readyPlayers++;
        }
        if (readyPlayers >= playernum && playernum > 1) MultiplayerCountdown.seconds = 5f;
    }

    private void OnSync(byte[] data)
    {
        float clock = RemoteKartMath.SyncSeconds(byteToInt32(data, 0));
        if (SyncReceived && clock < SharedClock - ClockResetSeconds)
        {
            Log.Info("The race server's clock started again");
            ClearReportStamps();
        }
        onlineTime = clock;
        lastSync = Time.realtimeSinceStartup;
        SyncReceived = true;
    }

    private static void ClearReportStamps()
    {
        var list = cars;
        if (list is null) return;
        for (int i = 0; i < list.Length; i++)
        {
            if (list[i].IsAlive()) list[i].lastInputTime = 0f;
        }
    }

    private void OnStart(byte[] data)
    {
        ComingFromMultiplayer = true;
        var local = LocalKart;
        // Without our own id and the level there is nothing to start yet.
        if (isStarted || local is null || local.playerId < 1 || multiplayerLevel < 0) return;
        MultiplayerCountdown.startRace();
    }

    /// <summary>The local kart completed its laps: the others hear of it; the standings take it when it comes back.</summary>
    private void OnlineGoal(PlayerCar K)
    {
        if (!K.IsLocalPlayer || !FinishRules.FinishesCircuit(K.lap, laps, K.finished)) return;
        K.finished = true;
        Arrive(K);
        finish = true;
        if (multiplayerCountdown == -1f) multiplayerCountdown = OnlineFinishCountdown;
        SendOwnFinish(K);
        ShowOnlineStandings();
    }

    private void SendOwnFinish(PlayerCar K)
    {
        if (_finishSent || K.playerId < 1 || TCPClient.Instance is not { } client) return;
        _finishSent = true;
        var frame = new FrameBuilder(_onlineFrame, msgCode.finish).Byte((byte)K.playerId).String(K.playerName).Complete();
        client.SendMsg(frame[..^1]);
    }

    private void OnFinish(byte[] data)
    {
        ComingFromMultiplayer = true;
        int id = data[0];
        if (!IsId(id)) return;
        if (multiplayerCountdown == -1f) multiplayerCountdown = OnlineFinishCountdown;
        if (!_finishTimeoutStarted)
        {
            // Whoever finished first, ours included, starts the end of the match.
            _finishTimeoutStarted = true;
            SetTimeout(EndOfMatch, FinishTimeoutMs);
        }
        string name = PlayerNames.Clean(byteToString(data, 1), "Player " + id);
        var kart = KartOf(id);
        if (kart is not null && kart.Online) kart.finished = true;
        MultiplayerStandings.AddPlayer(id, name);
        // Everyone is in: no reason to keep the others waiting for the time-out.
        if (MultiplayerStandings.standings.Count >= playernum && LocalKart is { finished: true }) SendFinalize();
    }

    private static PlayerCar? KartOf(int id)
    {
        var list = cars;
        if (list is null) return null;
        for (int i = 0; i < list.Length; i++)
        {
            if (list[i].IsAlive() && list[i].playerId == id) return list[i];
        }
        return null;
    }

    private void EndOfMatch()
    {
        ForceLocalFinish();
        SendFinalize();
    }

    private void SendFinalize()
    {
        if (TCPClient.Instance is not { } client) return;
        // The finish goes first: a server takes the end of a match only from a player who has finished.
        ForceLocalFinish();
        client.SendMsg([(byte)msgCode.finalizeGame]);
        if (!MatchFinished) SetTimeout(() => { if (!MatchFinished) FinishMatch(); }, 3000f);
    }

    /// <summary>A player still racing when the match ends is finished where it stands.</summary>
    private void ForceLocalFinish()
    {
        var local = LocalKart;
        if (local is null || local.finished) return;
        local.lap = laps + 1;
        Goal(local);
    }

    private void OnFinalize(byte[] data)
    {
        finalizedReceived++;
        ComingFromMultiplayer = true;
        ForceLocalFinish();
        FinishMatch();
        SetTimeout(() =>
        {
            if (finalizedReceived < playernum) TCPClient.Instance?.SendMsg([(byte)msgCode.finalizeGame]);
        }, Rng.Range(1000, 3000));
    }

    private void FinishMatch()
    {
        if (MatchFinished) return;
        MatchFinished = true;
        ShowOnlineStandings();
        Log.Info("Online match finished: " + MultiplayerStandings.standings.Count + " finishers");
    }

    private void ShowOnlineStandings()
    {
        var panel = SceneObject.Find(OnlineStandingsObject) ?? FindInactive(OnlineStandingsObject);
        if (panel is null) return;
        panel.SetActive(true);
        // One table at a time: the live list would stand beside the final one, saying the same less well.
        if (SceneObject.Find(LiveStandingsObject)?.GetComponent<Engine.UI.CanvasGroup>() is { } live) live.alpha = 0f;
        MultiplayerStandings.visible = true;
        MultiplayerStandings.Show();
    }

    private static SceneObject? FindInactive(string name)
    {
        var all = SceneObject.FindObjectsOfType<OnlinePanel>(includeInactive: true);
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i].gameObject.name == name) return all[i].gameObject;
        }
        return null;
    }

    private void OnDeparture(byte[] data)
    {
        int gone = data[0];
        if (!IsId(gone)) return;
        // What the players above the leaver said now belongs to their new ids.
        if (!isStarted)
        {
            for (int i = gone; i < 6; i++)
            {
                _playerInfo[i] = _playerInfo[i + 1];
                if (_playerInfo[i] is { } info) info[0] = (byte)i;
            }
            _playerInfo[6] = null;
        }
        else _playerInfo[gone] = null;
        var local = LocalKart;
        if (!isStarted && local is not null && gone < local.playerId)
        {
            local.playerId--;
            if (Spawn(local.playerId) is { } spawn) local.transform.position = spawn.position;
        }
        // The leaver's kart goes in this frame; the list follows once it is gone, even if it was the last remote one.
        SetTimeout(() =>
        {
            RefreshCars();
            if (!isStarted) checkReadyPlayers();
        }, 500f);
    }

    // A remote kart hears messages only from the frame after the one that made it; what its player said meanwhile waits here.
    private readonly byte[]?[] _playerInfo = new byte[]?[7];

    private void KeepPlayerInfo(byte[] data)
    {
        int id = data[0];
        if (IsId(id)) _playerInfo[id] = data.ToArray();
    }

    /// <summary>The last <c>playerInfo</c> of player <paramref name="id"/>, for a kart that was not listening yet.</summary>
    public byte[]? LastPlayerInfo(int id) => IsId(id) ? _playerInfo[id] : null;

    /// <summary>An item may land this far from where its thrower's kart is seen here, and no further.</summary>
    public const float ItemReach = 150f;

    /// <summary>
    /// Another player laid an item: a copy is laid here too, for our own kart to run into. It is laid only while
    /// racing, for a remote kart that exists, near where that kart is seen; anything else is ignored.
    /// </summary>
    private void OnItem(byte[] data)
    {
        if (!isStarted || !ThrownItem.TryRead(data, out var item)) return;
        var local = LocalKart;
        if (local is null || item.Thrower == local.playerId) return;
        var thrower = KartOf(item.Thrower);
        if (thrower is null || !thrower.Online) return;
        if (Vector3.Distance(thrower.transform.position, item.Position) > ItemReach) return;
        string kind = Items.AttackItems.Templates[item.Kind];
        Items.KartAttacks.Lay(kind, item.Position, ThrownItem.RotationOf(item.Heading));
        Log.Info($"Player {item.Thrower} laid an item: {kind}");
    }

    private void OnChat(byte[] data) => Log.Info("CHAT: " + PlayerNames.ForLog(byteToString(data, 0)));

    /// <summary>The connection is gone or never came: the notice with the way back; a race in progress ends here.</summary>
    private void OnConnectionEnded(ConnectionEnd end)
    {
        OnlineConnectionEnd = end;
        Log.Info(end.Kind == ConnectionEndKind.Refused ? end.Message : ConnectionEnd.LostMessage + ": " + end.Reason);
        var local = LocalKart;
        if (local is not null && isStarted && !local.finished)
        {
            // The race cannot go on without the others: the kart stops where it is, nothing is paid or recorded.
            local.finished = true;
        }
        PlayerKeys.Save();
        MessageBox.Show(end.Message, MessageBox.DefaultButton, string.Empty, _ => LeaveOnline());
    }

    /// <summary>Back to the front end, through the loader.</summary>
    public static void LeaveOnline()
    {
        Time.timeScale = 1f;
        Loading_Manager.instance.Load_Level(SceneRoles.FrontEnd, 0f, false, false);
    }
}
