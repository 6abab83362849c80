namespace KartRace.Game.Items;

/// <summary>The thrown items, by kind (the index stored in "AttackNo"); what an item does is read from its tag.</summary>
public static class AttackItems
{
    public const string Stone = "Stone", Bomb = "Bomb", Oil = "Oil";

    /// <summary>Templates by kind; their objects carry the tag of the same name.</summary>
    public static readonly string[] Templates = { Stone, Bomb, Oil };

    /// <summary>How long a stone or oil lasts; a new hit while one lasts moves the end on.</summary>
    public const float EffectSeconds = 3f;
    /// <summary>A bomb hides the kart from 1 s after the hit until 3.5 s.</summary>
    public const float BombHideAt = 1f, BombBackAt = 3.5f;
    /// <summary>Computer karts throw every this many seconds of racing.</summary>
    public const float ComputerInterval = 10f;
    /// <summary>Thrown items land this far behind the throw point, along the kart's own axes.</summary>
    public const float DropBehind = 3f;
}
