using KartRace.Game.Kart;

namespace KartRace.Game.Race.Finish;

/// <summary>One kart's finish: its place and the race time it arrived at.</summary>
public readonly record struct Arrival(PlayerCar Car, int Place, float Time);

/// <summary>The karts that finished, in the order they arrived at the goal.</summary>
public sealed class RaceArrivals
{
    private readonly List<Arrival> _arrivals = new(8);

    public int Count => _arrivals.Count;

    public Arrival this[int index] => _arrivals[index];

    /// <summary>Notes a kart's finish; a kart arrives once, later notes are ignored.</summary>
    public void Record(PlayerCar car, int place, float time)
    {
        if (!Has(car)) _arrivals.Add(new Arrival(car, place, time));
    }

    public bool Has(PlayerCar car)
    {
        for (int i = 0; i < _arrivals.Count; i++)
        {
            if (ReferenceEquals(_arrivals[i].Car, car)) return true;
        }
        return false;
    }

    public void Clear() => _arrivals.Clear();
}
