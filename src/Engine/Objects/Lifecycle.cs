using KartRace.Engine.Diagnostics;
using KartRace.Engine.Timing;

namespace KartRace.Engine.Objects;

/// <summary>
/// Moves components through their lifecycle: Awake, enable and disable, the pending Start, and destruction.
/// Inside a build (a scene or a template) Awake and OnEnable wait until the whole build exists, so a component
/// can find its siblings in Awake.
/// </summary>
internal static class Lifecycle
{
    private static int _deferDepth;
    private static readonly List<Component> Deferred = new();
    private static readonly List<Behaviour> PendingStart = new();

    public static readonly BehaviourList UpdateList = new(b => b.UpdateSlot, (b, s) => b.UpdateSlot = s);
    public static readonly BehaviourList FixedList = new(b => b.FixedSlot, (b, s) => b.FixedSlot = s);
    public static readonly BehaviourList LateList = new(b => b.LateSlot, (b, s) => b.LateSlot = s);

    /// <summary>Whether exceptions thrown by game hooks are rethrown (tests) or logged and skipped (players).</summary>
    public static bool RethrowExceptions { get; set; }

    public static void Reset()
    {
        _deferDepth = 0;
        Deferred.Clear();
        PendingStart.Clear();
        UpdateList.Clear();
        FixedList.Clear();
        LateList.Clear();
    }

    public static DeferScope Defer()
    {
        _deferDepth++;
        return new DeferScope();
    }

    public readonly struct DeferScope : IDisposable
    {
        public void Dispose() => EndDefer();
    }

    private static void EndDefer()
    {
        if (--_deferDepth > 0) return;
        // Every Awake of the build before any OnEnable, in creation order.
        var batch = Deferred.ToArray();
        Deferred.Clear();
        for (int i = 0; i < batch.Length; i++)
        {
            if (batch[i] is Behaviour b && !b.IsDestroyed && !b.Awoken && b.gameObject.activeInHierarchy) CallAwake(b);
        }
        for (int i = 0; i < batch.Length; i++)
        {
            if (!batch[i].IsDestroyed) Refresh(batch[i]);
        }
    }

    public static void ComponentAdded(Component c)
    {
        if (_deferDepth > 0)
        {
            Deferred.Add(c);
            return;
        }
        if (c is Behaviour b && b.gameObject.activeInHierarchy) CallAwake(b);
        if (!c.IsDestroyed) Refresh(c);
    }

    /// <summary>Brings a component's live state in line with its object's activity and its enabled flag.</summary>
    public static void Refresh(Component c)
    {
        if (c.IsDestroyed || IsDeferred(c)) return;
        if (c is Behaviour b)
        {
            bool shouldLive = b.Awoken && b.EnabledSelf && b.gameObject.activeInHierarchy;
            if (shouldLive == b.Live) return;
            if (shouldLive) GoLive(b);
            else GoDark(b);
        }
        else if (c is not Transform)
        {
            bool active = c.gameObject.activeInHierarchy;
            if (active == c.EngineLive) return;
            c.EngineLive = active;
            if (active) c.OnEngineEnable();
            else c.OnEngineDisable();
        }
    }

    /// <summary>An object's activity in the hierarchy changed: update it and its whole subtree.</summary>
    public static void HierarchyActivationChanged(SceneObject go)
    {
        bool active = go.activeInHierarchy;
        var comps = go.Components;
        if (active)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Behaviour b && !b.Awoken && !b.IsDestroyed && !IsDeferred(b)) CallAwake(b);
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (IsDeferred(c)) continue;
            if (c is Behaviour b)
            {
                bool wasLive = b.Live;
                Refresh(b);
                if (wasLive && !b.Live) StopOwned(b);
            }
            else Refresh(c);
        }
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (child.activeSelf) HierarchyActivationChanged(child);
        }
    }

    private static bool IsDeferred(Component c) => _deferDepth > 0 && Deferred.Contains(c);

    private static void StopOwned(Behaviour b)
    {
        Routines.StopOwnedBy(b);
        DelayedCalls.CancelOwnedBy(b);
    }

    private static void CallAwake(Behaviour b)
    {
        b.Awoken = true;
        Guard(b, "Awake", static x => x.Awake());
    }

    private static void GoLive(Behaviour b)
    {
        b.Live = true;
        if (b.Hooks.Update) UpdateList.Add(b);
        if (b.Hooks.FixedUpdate) FixedList.Add(b);
        if (b.Hooks.LateUpdate) LateList.Add(b);
        b.OnEngineEnable();
        Guard(b, "OnEnable", static x => x.OnEnable());
        if (!b.Started && b.Live && !PendingStart.Contains(b)) PendingStart.Add(b);
    }

    private static void GoDark(Behaviour b)
    {
        b.Live = false;
        UpdateList.Remove(b);
        FixedList.Remove(b);
        LateList.Remove(b);
        Guard(b, "OnDisable", static x => x.OnDisable());
        b.OnEngineDisable();
    }

    /// <summary>Runs Start for every behaviour that went live and has not started, including ones added meanwhile.</summary>
    public static void RunPendingStarts()
    {
        // PERF: index loop; Start may add more behaviours, which join this same pass.
        for (int i = 0; i < PendingStart.Count; i++)
        {
            var b = PendingStart[i];
            if (b.IsDestroyed || b.Started || !b.Live) continue;
            b.Started = true;
            Guard(b, "Start", static x => x.Start());
        }
        // Behaviours disabled before their Start wait for their next enable, which queues them again. One that
        // was skipped here and then enabled again later in this same pass found itself still queued: keep it.
        int keep = 0;
        for (int i = 0; i < PendingStart.Count; i++)
        {
            var b = PendingStart[i];
            if (!b.IsDestroyed && !b.Started && b.Live) PendingStart[keep++] = b;
        }
        PendingStart.RemoveRange(keep, PendingStart.Count - keep);
    }

    /// <summary>Destroys one component: disable, OnDestroy, engine hook, routines stopped.</summary>
    public static void DestroyComponent(Component c, bool detach)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.Live) GoDark(b);
            StopOwned(b);
            if (b.Awoken) Guard(b, "OnDestroy", static x => x.OnDestroy());
        }
        else if (c.EngineLive)
        {
            c.EngineLive = false;
            c.OnEngineDisable();
        }
        c.OnEngineDestroy();
        c.IsDestroyed = true;
        c.IsDestroyPending = false;
        if (detach) c.gameObject.Components.Remove(c);
    }

    public static void Guard(Behaviour b, string hook, Action<Behaviour> call)
    {
        try
        {
            call(b);
        }
        catch (Exception ex) when (!RethrowExceptions)
        {
            Log.Error($"{ex.GetType().Name} in {b.GetType().Name}.{hook} on '{b.name}': {ex.Message}\n{ex.StackTrace}");
        }
    }
}
