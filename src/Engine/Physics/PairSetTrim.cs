using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using KartRace.Engine.Diagnostics;

namespace KartRace.Engine.Physics;

/// <summary>
/// Keeps the broad phase's pair set no larger than its pairs need. The library never lets that set fall below 16,384
/// slots and walks every slot in each step's narrow phase, so a race with about a hundred pairs spent a fifth of its
/// physics step reading empty slots. Once the pairs fit many times over, the set is rehashed into a smaller power of
/// two; the library grows it again by itself when pairs are added. Which pairs exist, and so the simulation, stays
/// the same: the deterministic solver orders contacts by their own keys, not by where a pair sits in the set.
/// </summary>
/// <remarks>
/// The set and its rehash are internal to the library: the set is found by name once per world, its rehash called
/// through an unsafe accessor. When a library update renames them the trim switches itself off (logged once) and the
/// physics works as before, only slower. Set the tree's pair filter before making the trim: that replaces the set.
/// </remarks>
internal sealed class PairSetTrim
{
    private const string PairSetType = "Jitter2.Collision.PairHashSet, Jitter2";

    /// <summary>The smallest set the trim makes: a few thousand bytes, walked in well under a microsecond.</summary>
    internal const int MinimumSlots = 1024;

    /// <summary>
    /// Slots per pair the trim leaves. The library grows a full set straight back to its minimum (a large-object
    /// allocation each time), which it does once pairs fill half of it, so a trimmed set has room for four times
    /// its pairs: karts bunching up in a race stay far below that, and only a level's load fills it.
    /// </summary>
    private const int SlotsPerPair = 8;

    private static bool _reportedMissing;

    private readonly DynamicTree _tree;
    private object? _set;

    public PairSetTrim(DynamicTree tree)
    {
        _tree = tree;
        _set = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(tree);
        if (_set is null) SwitchOff();
    }

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Resize")]
    private static extern void Resize([UnsafeAccessorType(PairSetType)] object set, int size);

    /// <summary>The size the set should have for <paramref name="pairs"/> pairs.</summary>
    internal static int TargetSlots(int pairs)
    {
        int wanted = Math.Max(MinimumSlots, pairs * SlotsPerPair);
        return (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)wanted);
    }

    /// <summary>Shrinks the set when it is at least four times the size its pairs need. Call between steps only.</summary>
    public void AfterStep()
    {
        if (_set is null) return;
        var (slots, pairs) = _tree.HashSetInfo;
        int target = TargetSlots(pairs);
        // The margin keeps a set that hovers at a size boundary from being rehashed back and forth.
        if (slots < 4 * target) return;
        try
        {
            Resize(_set, target);
        }
        catch (Exception e) when (e is MissingMemberException or InvalidCastException or TypeLoadException)
        {
            SwitchOff();
            return;
        }
        // A set that was not the tree's own (replaced since) leaves the tree's as it was.
        if (_tree.HashSetInfo.TotalSize != target) SwitchOff();
    }

    private void SwitchOff()
    {
        _set = null;
        if (_reportedMissing) return;
        _reportedMissing = true;
        Log.Warning("Physics: this version of the physics library has no pair set to trim; its broad phase keeps the full size.");
    }
}
