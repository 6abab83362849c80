using KartRace.Engine.Storage;

namespace KartRace.Game.Progress;

/// <summary>An int key of the player's state: its text, the value assumed when absent, and what it means.</summary>
public readonly record struct IntKey(string Name, int Absent, string Meaning)
{
    public int Get() => Prefs.GetInt(Name, Absent);

    /// <summary>Reads with a reader-specific value for absent (some keys have several).</summary>
    public int Get(int absent) => Prefs.GetInt(Name, absent);

    public void Set(int value)
    {
        Prefs.SetInt(Name, value);
        KeyWrites.Noted(Name, value);
    }

    /// <summary>Adds to the stored value, saturating, so a huge save cannot wrap the coins negative.</summary>
    public void Add(int delta) => Set((int)Math.Clamp((long)Get() + delta, int.MinValue, int.MaxValue));

    public bool Exists => Prefs.HasKey(Name);

    public override string ToString() => Name;
}

/// <summary>A float key of the player's state.</summary>
public readonly record struct FloatKey(string Name, float Absent, string Meaning)
{
    public float Get() => Prefs.GetFloat(Name, Absent);

    public float Get(float absent) => Prefs.GetFloat(Name, absent);

    public void Set(float value)
    {
        Prefs.SetFloat(Name, value);
        KeyWrites.Noted(Name, value);
    }

    public bool Exists => Prefs.HasKey(Name);

    public override string ToString() => Name;
}

/// <summary>A string key of the player's state.</summary>
public readonly record struct StringKey(string Name, string Absent, string Meaning)
{
    public string Get() => Prefs.GetString(Name, Absent);

    public string Get(string absent) => Prefs.GetString(Name, absent);

    public void Set(string value)
    {
        Prefs.SetString(Name, value);
        KeyWrites.Noted(Name, value);
    }

    public bool Exists => Prefs.HasKey(Name);

    public override string ToString() => Name;
}
