namespace KartRace.Game.Tests.Support;

/// <summary>Managed bytes a piece of code allocates on its thread, without the runtime's own one-off work.</summary>
public static class Allocations
{
    /// <summary>
    /// The fewest bytes any of <paramref name="rounds"/> runs of <paramref name="body"/> allocated. The runtime
    /// recompiles hot code now and then and counts what that takes against the thread; code that allocates
    /// itself does so in every round.
    /// </summary>
    public static long Fewest(Action body, int rounds = 5)
    {
        long fewest = long.MaxValue;
        for (int r = 0; r < rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            body();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
