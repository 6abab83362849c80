/*
 * Each due Update runs Refresh, which hides the row boxes and fills them again from the top: first
 * the entries of MultiplayerStandings, then the cars of GameManager sorted by percent. ShowRow
 * writes one row and remembers what it shows, so an unchanged row is only made visible again.
 */
using System.Globalization;
using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.UI;
using KartRace.Game.Kart;
using KartRace.Game.Race;

namespace KartRace.Game.net;

/// <summary>
/// The live standings during an online race: the finishers in finishing order, then the karts still racing by
/// their progress, one row each, the local player's row wider and coloured. Refreshed every <see cref="framerate"/> frames.
/// </summary>
public sealed class MultiplayerPositions : Behaviour
{
    public readonly List<Image> boxes = new();
    public readonly List<Text> textsBoxes = new();
    public Color normalColor = new(0f, 0f, 0f, 0.45f), playerColor = new(0.95f, 0.6f, 0.1f, 0.8f);
    public int framerate = 60;
    /// <summary>
    /// Starts equal to framerate, so the first Update refreshes at once (61 &gt;= 60); after that t
    /// restarts at 0 and every 60th Update does.
    /// </summary>
    public int t = 60;

    /// <summary>
    /// A copy to sort, so the order of GameManager.cars stays untouched.
    /// </summary>
    private PlayerCar[] _sorted = Array.Empty<PlayerCar>();
    private readonly (string? name, bool local, bool finished)[] _shown = new (string?, bool, bool)[6];
    private static readonly Comparison<PlayerCar> ByPercentDescending = (a, b) => b.percent.CompareTo(a.percent);

    protected override void Update()
    {
        t++;
        if (t < framerate) return;
        t = 0;
        Refresh();
    }

    public void Refresh()
    {
        int rows = Math.Min(boxes.Count, textsBoxes.Count);
        // Rows not filled below stay hidden, so a shorter list leaves no stale rows.
        for (int i = 0; i < boxes.Count; i++) boxes[i].gameObject.SetActive(false);
        int rank = 1, row = 0;
        var local = PlayerCar.player;
        int localId = local.IsAlive() ? local!.playerId : -1;
        var standings = MultiplayerStandings.standings;
        for (int i = 0; i < standings.Count && row < rows; i++)
        {
            ShowRow(row++, rank++, standings[i].Name, standings[i].Id == localId, finished: true);
        }
        var cars = GameManager.cars;
        if (cars is null) return;
        if (_sorted.Length != cars.Length) _sorted = new PlayerCar[cars.Length];
        Array.Copy(cars, _sorted, cars.Length);
        for (int i = 0; i < _sorted.Length; i++)
        {
            if (_sorted[i].IsAlive()) _sorted[i].GetPercent();
        }
        Array.Sort(_sorted, ByPercentDescending);
        for (int i = 0; i < _sorted.Length && row < rows; i++)
        {
            var car = _sorted[i];
            // A car already in the standings has its row above; one flagged finished but not yet
            // entered there gets no row until it is.
            if (!car.IsAlive() || car.finished || MultiplayerStandings.Contains(car.playerId)) continue;
            string name = string.IsNullOrEmpty(car.playerName) ? "Player " + car.playerId : car.playerName;
            ShowRow(row++, rank++, name, car == local, finished: false);
        }
    }

    /// <summary>
    /// The rank needs no place in the comparison below: row and rank advance together, so row 2
    /// always shows rank 3.
    /// </summary>
    private void ShowRow(int row, int rank, string name, bool isLocal, bool finished)
    {
        var box = boxes[row];
        box.gameObject.SetActive(true);
        // PERF: a row's text is built again only when what it shows changed; places change far less than once a second.
        if (row < _shown.Length && ReferenceEquals(_shown[row].name, name) && _shown[row].local == isLocal && _shown[row].finished == finished) return;
        // Rows past the sixth have no remembered state and are rebuilt on every refresh.
        if (row < _shown.Length) _shown[row] = (name, isLocal, finished);
        box.rectTransform.sizeDelta = isLocal ? new Vector2(300f, 34f) : new Vector2(264f, 34f);
        box.color = isLocal ? playerColor : normalColor;
        textsBoxes[row].text = rank.ToString(CultureInfo.InvariantCulture) + " | " + RichText.Escape(name) + (finished ? " Finished" : "");
    }
}
