using System.Globalization;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.UI;
using KartRace.Game.Kart;
using KartRace.Game.Race;
using KartRace.Protocol.Messages;

namespace KartRace.Game.net;

/// <summary>
/// The waiting room's countdown: runs while at least two players are in, shows the seconds left, and when it
/// runs out the player with the smallest id asks the server to start (the others later, only if no start came).
/// Every client starts on the server's <c>start</c>, the sender too.
/// </summary>
public sealed class MultiplayerCountdown : ByteUtils
{
    public static float seconds = 60f;
    public static MultiplayerCountdown? instance;

    public Text? text;
    public CanvasGroup? canvasGroup;
    public bool calledStart;

    protected override void Start()
    {
        instance = this;
        seconds = 60f;
        text ??= GetComponent<Text>();
        canvasGroup ??= transform.parent?.GetComponent<CanvasGroup>();
    }

    protected override void Update()
    {
        if (GameManager.isStarted) return;
        bool company = GameManager.playernum > 1;
        if (seconds > 1f && company) seconds -= Engine.Timing.Time.deltaTime;
        if (canvasGroup is not null) canvasGroup.alpha = company ? 1f : 0f;
        if (text is not null) text.text = MathF.Round(seconds).ToString(CultureInfo.InvariantCulture);
        if (seconds > 1f || calledStart || !company) return;
        calledStart = true;
        var cars = GameManager.cars;
        int smallest = 100;
        if (cars is not null)
        {
            for (int i = 0; i < cars.Length; i++)
            {
                if (!cars[i].IsAlive()) continue;
                if (cars[i].body is { } body) body.isKinematic = false;
                if (cars[i].playerId >= 1 && cars[i].playerId < smallest) smallest = cars[i].playerId;
            }
        }
        var local = PlayerCar.player;
        if (local.IsAlive() && local!.playerId == smallest) SendStart();
        else SetTimeout(() => { if (!GameManager.isStarted) SendStart(); }, Rng.Range(50, 1000));
    }

    private static void SendStart() => TCPClient.Instance?.SendMsg([(byte)msgCode.start]);

    /// <summary>The server said go: the race starts on the chosen level, the karts move to its grid.</summary>
    public static void startRace()
    {
        GameManager.isStarted = true;
        MultiplayerStartRace.StartRace();
        var cars = GameManager.cars;
        if (cars is not null)
        {
            for (int i = 0; i < cars.Length; i++)
            {
                var label = cars[i].IsAlive() ? cars[i].nameLabel : null;
                if (label is null) continue;
                label.ShowReady(false);
                label.ShowName(cars[i].Online);
            }
        }
        var owner = GameManager.gamemanager;
        if (owner.IsAlive()) owner!.SetTimeout(movePlayers, 50f);
        else movePlayers();
    }

    /// <summary>Every kart to its own spawn point of the level's grid.</summary>
    public static void movePlayers()
    {
        GameManager.RefreshCars();
        var cars = GameManager.cars!;
        var spawns = MultiplayerSpawns.instance;
        for (int i = 0; i < cars.Length; i++)
        {
            var car = cars[i];
            if (!car.IsAlive() || spawns is null || car.playerId < 1 || car.playerId > spawns.spawnpoints.Count) continue;
            var spawn = spawns.spawnpoints[car.playerId - 1].transform;
            var body = car.body;
            if (body is not null) body.isKinematic = true;
            car.transform.position = spawn.position;
            car.transform.rotation = spawn.rotation;
            if (body is not null)
            {
                body.velocity = System.Numerics.Vector3.Zero;
                body.isKinematic = false;
            }
        }
    }
}
