/*
 * Turns shared online state into text for two panels by polling it from Update, with no events
 * involved. WaitingRoomStatus hides the race countdown in Start, then reports connection, joining
 * and player list until GameManager.isStarted, when it swaps itself for the live standings and the
 * countdown. StandingsNote works separately, reading the award and match state after a finish.
 */
using System.Text;
using KartRace.Engine.InputSystem;
using KartRace.Engine.Objects;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Widgets;
using KartRace.Game.Kart;
using KartRace.Game.Race;

namespace KartRace.Game.net;

/// <summary>
/// The waiting room panel: where the connection stands, who is in and who is ready; Enter or the button readies.
/// Gone once the race starts, when the live standings take its place.
/// </summary>
public sealed class WaitingRoomStatus : Behaviour
{
    public Text? status;
    public Button? readyButton;
    public SceneObject? liveStandings;

    private readonly StringBuilder _text = new();
    /// <summary>
    /// Last text assigned to the label; it advances only together with the label, so a missing
    /// label leaves it unchanged.
    /// </summary>
    private string _shown = string.Empty;
    private int _frames;

    /// <summary>The race's own start countdown, kept out of sight until the race starts.</summary>
    public SceneObject? raceCountdown;

    protected override void Start()
    {
        liveStandings ??= FindLive();
        raceCountdown ??= SceneObject.Find("HUD/Countdown");
        raceCountdown?.SetActive(false);
    }

    private static SceneObject? FindLive()
    {
        // Inactive objects are included because the standings may still be hidden while players
        // wait.
        var all = SceneObject.FindObjectsOfType<MultiplayerPositions>(includeInactive: true);
        return all.Length > 0 ? all[0].gameObject : null;
    }

    protected override void Update()
    {
        if (GameManager.isStarted)
        {
            liveStandings?.SetActive(true);
            raceCountdown?.SetActive(true);
            gameObject.SetActive(false);
            return;
        }
        // May be null or no longer alive, so IsAlive is tested before its fields are read, here
        // and in the text below.
        var local = PlayerCar.player;
        if (Input.GetKeyDown(Key.Enter) && GameManager.gamemanager is { } gm) gm.ready();
        if (readyButton is not null) readyButton.interactable = local.IsAlive() && local!.playerId > 0 && local.ready == 0;
        // Only the text is throttled, to every tenth frame; the start check and ready input above
        // must run every frame or a key press could be missed.
        if (++_frames % 10 != 0) return;
        _text.Clear();
        var client = TCPClient.Instance;
        if (client is null || !client.IsConnected)
        {
            // A recorded end of the connection wins over the connecting line, so its message stays
            // readable.
            _text.Append(client?.End is { } end ? end.Message : $"Connecting to {OnlineSettings.Host}:{OnlineSettings.Port}...");
        }
        else if (!local.IsAlive() || local!.playerId < 1)
        {
            _text.Append("Joining a match...");
        }
        else
        {
            _text.Append("Players ").Append(GameManager.playernum).Append(" / 6\n");
            var cars = GameManager.cars;
            if (cars is not null)
            {
                // Scanning by id sorts the rows without touching the shared array: cars holding
                // ids 3, 1 are listed as 1, 3. Ids outside 1 to 6 get no row.
                for (int id = 1; id <= 6; id++)
                {
                    for (int i = 0; i < cars.Length; i++)
                    {
                        var car = cars[i];
                        if (!car.IsAlive() || car.playerId != id) continue;
                        // A player whose name is still empty keeps a row, shown as dots.
                        string name = string.IsNullOrEmpty(car.playerName) ? "..." : car.playerName;
                        _text.Append(id).Append(". ").Append(RichText.Escape(name));
                        if (car == local) _text.Append(" (you)");
                        if (car.ready == 1) _text.Append("  <color=#66ff77>ready</color>");
                        _text.Append('\n');
                    }
                }
            }
            if (GameManager.playernum < 2) _text.Append("Waiting for other players...");
        }
        var text = _text.ToString();
        if (text != _shown && status is not null) status.text = _shown = text;
    }
}

/// <summary>The line under the final standings: the coins this player earned, or who is still racing.</summary>
public sealed class StandingsNote : Behaviour
{
    public Text? note;

    protected override void Update()
    {
        if (note is null) return;
        // The award is tested first, so a paid player sees the coins even when the match has also
        // finished.
        string text = MultiplayerStandings.awarded
            ? $"You earned {MultiplayerStandings.paid} coins"
            : GameManager.MatchFinished ? "The match is over" : "Waiting for the others to finish...";
        if (note.text != text) note.text = text;
    }
}
