using System.Collections;
using KartRace.Engine.Objects;

namespace KartRace.Engine.Timing;

/// <summary>A running routine: a stack of iterators (nested routines run inside their parent) and what it waits for.</summary>
public sealed class Coroutine
{
    internal enum WaitKind { NextFrame, ScaledTime, RealTime, Until, While, Routine }

    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Wait;
    internal float Due;
    internal int YieldFrame;
    internal Func<bool>? Predicate;
    internal Coroutine? Awaited;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public Behaviour Owner { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }
}
