using System.Globalization;
using KartRace.Game.Kart;
using KartRace.Game.Race.Hud;

namespace KartRace.Game.Race.Finish;

/// <summary>
/// The race's result as text lines: the karts in finishing order ("place name time", the time as the race
/// clock shows it; "DNF" for a kart that did not finish, after the finishers, best progress first), then the
/// keys the player's finish wrote ("key = value").
/// </summary>
public static class RaceResult
{
    public const string NotFinished = "DNF";

    public static List<string> Lines(GameManager gm, PlayerCar[]? cars)
    {
        var lines = new List<string>();
        var arrivals = gm.arrivals;
        for (int i = 0; i < arrivals.Count; i++)
        {
            var a = arrivals[i];
            lines.Add(Place(a.Place) + " " + NameOf(a.Car) + " " + RaceClockFormat.Format(a.Time));
        }
        if (cars is not null)
        {
            var left = new List<PlayerCar>();
            for (int i = 0; i < cars.Length; i++)
            {
                if (!arrivals.Has(cars[i])) left.Add(cars[i]);
            }
            left.Sort((x, y) => y.positionPoint.CompareTo(x.positionPoint));
            for (int i = 0; i < left.Count; i++)
                lines.Add(Place(arrivals.Count + i + 1) + " " + NameOf(left[i]) + " " + NotFinished);
        }
        var keys = gm.ResultKeys;
        for (int i = 0; i < keys.Count; i++) lines.Add(keys[i].ToString());
        return lines;
    }

    /// <summary>The kart's shown name, else its object's name; spaces would split the result's columns.</summary>
    public static string NameOf(PlayerCar car)
    {
        string name = string.IsNullOrWhiteSpace(car.playerName) ? car.gameObject.name : car.playerName;
        return name.Trim().Replace(' ', '_');
    }

    private static string Place(int place) => place.ToString(CultureInfo.InvariantCulture);
}
