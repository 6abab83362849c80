namespace KartRace.Game.net;

/// <summary>Array helpers of the online code.</summary>
public static class extensions
{
    /// <summary>A new array with the elements of <paramref name="x"/> followed by those of <paramref name="y"/>.</summary>
    public static T[] Concat<T>(this T[] x, T[] y)
    {
        ArgumentNullException.ThrowIfNull(x);
        ArgumentNullException.ThrowIfNull(y);
        var joined = new T[x.Length + y.Length];
        x.CopyTo(joined, 0);
        y.CopyTo(joined, x.Length);
        return joined;
    }
}
