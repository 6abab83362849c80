using KartRace.Engine.Diagnostics;
using KartRace.Engine.Objects;
using KartRace.Engine.Resources;
using KartRace.Engine.Timing;

namespace KartRace.Game.Items;

/// <summary>
/// Reusable copies of one template: a copy is free while it is inactive. Copies are made inactive, so a new one
/// never counts as in use before it is placed. The pool keeps at most <see cref="Cap"/> copies (past it the copy
/// handed out longest ago is taken back), and takes back any copy still active <see cref="FallbackLifetime"/>
/// seconds after it was handed out, so an effect that never switches itself off cannot grow the pool.
/// </summary>
public sealed class Pool
{
    public const int DefaultCap = 32;
    public const float DefaultFallbackLifetime = 5f;

    public readonly string PoolName;
    /// <summary>Name of the registered template copies are made from.</summary>
    public readonly string Template;
    public readonly List<SceneObject> SpawnedObjs = new();
    public int Cap = DefaultCap;
    public float FallbackLifetime = DefaultFallbackLifetime;

    private readonly List<float> _handedOutAt = new();
    private readonly Transform? _parent;
    private bool _templateMissing;

    public Pool(string name, string template, Transform? parent)
    {
        PoolName = name;
        Template = template;
        _parent = parent;
    }

    /// <summary>The first free copy in creation order; a new copy when all are in use; null when the template is missing.</summary>
    public SceneObject? GetAvailObject()
    {
        DropDestroyed();
        for (int i = 0; i < SpawnedObjs.Count; i++)
        {
            if (!SpawnedObjs[i].activeSelf) return HandOut(i);
        }
        if (SpawnedObjs.Count >= Math.Max(1, Cap)) return HandOut(Oldest(), takeBack: true);
        if (_templateMissing) return null;
        if (!Templates.Has(Template))
        {
            _templateMissing = true;
            Log.Error($"Pool '{PoolName}': template '{Template}' is not registered");
            return null;
        }
        var copy = Templates.InstantiateInactive(Template, _parent);
        if (copy is null) return null;
        SpawnedObjs.Add(copy);
        _handedOutAt.Add(0f);
        return HandOut(SpawnedObjs.Count - 1);
    }

    /// <summary>Makes free copies until the pool holds <paramref name="count"/> (never past its cap).</summary>
    public void Grow(int count)
    {
        count = Math.Min(count, Math.Max(1, Cap));
        while (SpawnedObjs.Count < count && !_templateMissing && Templates.Has(Template))
        {
            var copy = Templates.InstantiateInactive(Template, _parent);
            if (copy is null) return;
            SpawnedObjs.Add(copy);
            _handedOutAt.Add(float.NegativeInfinity);
        }
    }

    /// <summary>Deactivates every copy: all are free again.</summary>
    public void Deactivate()
    {
        for (int i = 0; i < SpawnedObjs.Count; i++)
        {
            if (SpawnedObjs[i].IsAlive()) SpawnedObjs[i].SetActive(false);
        }
    }

    /// <summary>Forgets every copy; they stay in the scene as they are.</summary>
    public void ClearPool()
    {
        SpawnedObjs.Clear();
        _handedOutAt.Clear();
    }

    /// <summary>Takes back copies active past their fallback lifetime.</summary>
    public void Reclaim()
    {
        float now = Time.time;
        for (int i = 0; i < SpawnedObjs.Count; i++)
        {
            var copy = SpawnedObjs[i];
            if (copy.IsAlive() && copy.activeSelf && now - _handedOutAt[i] >= FallbackLifetime) copy.SetActive(false);
        }
    }

    private SceneObject HandOut(int i, bool takeBack = false)
    {
        var copy = SpawnedObjs[i];
        // Handed out again while still playing: switched off first, so its effect restarts when activated.
        if (takeBack && copy.activeSelf) copy.SetActive(false);
        _handedOutAt[i] = Time.time;
        return copy;
    }

    private int Oldest()
    {
        int oldest = 0;
        for (int i = 1; i < _handedOutAt.Count; i++)
        {
            if (_handedOutAt[i] < _handedOutAt[oldest]) oldest = i;
        }
        return oldest;
    }

    private void DropDestroyed()
    {
        for (int i = SpawnedObjs.Count - 1; i >= 0; i--)
        {
            if (SpawnedObjs[i].IsAlive()) continue;
            SpawnedObjs.RemoveAt(i);
            _handedOutAt.RemoveAt(i);
        }
    }
}
