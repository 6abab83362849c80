/*
 * Requests without a delay are flagged and queued until EndOfFrame, while delayed ones wait
 * against the scaled clock until StepDelayed turns them into ordinary requests. GameLoop calls
 * StepDelayed after Update and before LateUpdate, so an object that comes due goes at the end of
 * that same frame. DestroyNow then takes down a component alone, or a scene object with its whole
 * subtree.
 */
using KartRace.Engine.Objects;
using KartRace.Engine.Timing;

namespace KartRace.Engine.Hosting;

/// <summary>Destroys objects at the end of the frame that asked, or after a delay of scaled time.</summary>
public sealed class Destroyer
{
    private readonly List<EngineObject> _endOfFrame = new();
    private readonly List<(EngineObject Obj, float Due)> _delayed = new();

    internal void Request(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            // The pending flag stays unset here, so one object can wait several times and can also
            // be destroyed sooner; StepDelayed drops entries whose object is no longer alive.
            _delayed.Add((obj, Time.time + delay));
            return;
        }
        if (obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        _endOfFrame.Add(obj);
    }

    /// <summary>Moves delayed destroys whose time has come to this frame's end.</summary>
    internal void StepDelayed()
    {
        // Backwards, so RemoveAt shifts only entries already visited.
        for (int i = _delayed.Count - 1; i >= 0; i--)
        {
            var (obj, due) = _delayed[i];
            if (Time.time < due) continue;
            _delayed.RemoveAt(i);
            if (obj.IsAlive()) Request(obj, 0f);
        }
    }

    internal void EndOfFrame()
    {
        // Destroying may ask for more destroys (OnDestroy hooks); they happen in this same pass.
        for (int i = 0; i < _endOfFrame.Count; i++) DestroyNow(_endOfFrame[i]);
        _endOfFrame.Clear();
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case SceneObject go:
                DestroyObject(go, detach: true);
                break;
            // Asking for a Transform destroys the scene object that owns it.
            case Transform t:
                DestroyObject(t.gameObject, detach: true);
                break;
            case Component c:
                Lifecycle.DestroyComponent(c, detach: true);
                break;
            default:
                obj.IsDestroyed = true;
                break;
        }
    }

    private static void DestroyObject(SceneObject go, bool detach)
    {
        if (go.IsDestroyed) return;
        var children = go.transform.Children;
        // Children go first and with detach false, so only the root of the subtree leaves its
        // parent.
        for (int i = children.Count - 1; i >= 0; i--) DestroyObject(children[i].gameObject, detach: false);
        var comps = go.Components;
        for (int i = comps.Count - 1; i >= 0; i--) Lifecycle.DestroyComponent(comps[i], detach: false);
        go.IsDestroyed = true;
        go.IsDestroyPending = false;
        if (detach) go.transform.DetachFromParentForDestroy();
        ObjectRegistry.Remove(go);
    }

    internal void Reset()
    {
        _endOfFrame.Clear();
        _delayed.Clear();
    }
}
