using System.Globalization;

namespace KartRace.Game.Progress;

/// <summary>One write to a key of the player's state, its value as text (invariant culture).</summary>
public readonly record struct KeyWrite(string Key, string Value)
{
    public override string ToString() => Key + " = " + Value;
}

/// <summary>
/// Notes the key writes made while a recording is open, so a finish can tell which keys it wrote (the headless
/// result lists them). Writes outside a recording cost one null check.
/// </summary>
public static class KeyWrites
{
    private static List<KeyWrite>? _into;

    /// <summary>Starts noting writes into <paramref name="into"/>; a later write to the same key replaces its entry.</summary>
    public static Recording Record(List<KeyWrite> into)
    {
        var previous = _into;
        _into = into;
        return new Recording(previous);
    }

    internal static void Noted(string key, int value) => Note(key, value.ToString(CultureInfo.InvariantCulture));

    internal static void Noted(string key, float value) => Note(key, value.ToString("R", CultureInfo.InvariantCulture));

    internal static void Noted(string key, string value) => Note(key, value);

    private static void Note(string key, string value)
    {
        var into = _into;
        if (into is null) return;
        for (int i = 0; i < into.Count; i++)
        {
            if (into[i].Key != key) continue;
            into[i] = new KeyWrite(key, value);
            return;
        }
        into.Add(new KeyWrite(key, value));
    }

    /// <summary>Ends a recording and restores the one it interrupted.</summary>
    public readonly struct Recording(List<KeyWrite>? previous) : IDisposable
    {
        public void Dispose() => _into = previous;
    }
}
