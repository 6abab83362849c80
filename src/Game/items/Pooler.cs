using System.Numerics;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Objects;

namespace KartRace.Game.Items;

/// <summary>
/// The scene's pool of short-lived effect objects, one <see cref="Pool"/> per template, looked up by the
/// template's name. One per scene, reachable through <see cref="instance"/> while its object lives.
/// </summary>
public sealed class Pooler : Behaviour
{
    public const string NoSuchPoolMessage = "No Object With That Name Has Been Added To The Pooler";

    /// <summary>The scene's pooler; null when there is none or its object is gone.</summary>
    public static Pooler? instance;

    /// <summary>Template names, one pool each, in this order.</summary>
    public string[] ObjectsToPool = Array.Empty<string>();
    public readonly List<Pool> PooledObjects = new();
    public SceneObject? LastPooledObj;
    /// <summary>Copies each pool makes as the scene starts, so the race itself creates none.</summary>
    public int Prewarm;

    // A bad name asked for on every contact point would flood the log: each is said once.
    private readonly HashSet<string> _reportedNames = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        if (instance.IsAlive() && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        for (int i = 0; i < ObjectsToPool.Length; i++)
        {
            var pool = new Pool(ObjectsToPool[i], ObjectsToPool[i], transform);
            PooledObjects.Add(pool);
            pool.Grow(Prewarm);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>How often copies past their fallback lifetime are looked for, in seconds.</summary>
    public const float ReclaimInterval = 0.25f;

    private float _nextReclaim;

    protected override void Update()
    {
        if (Engine.Timing.Time.time < _nextReclaim) return;
        _nextReclaim = Engine.Timing.Time.time + ReclaimInterval;
        for (int i = 0; i < PooledObjects.Count; i++) PooledObjects[i].Reclaim();
    }

    public Pool? FindPool(string name)
    {
        for (int i = 0; i < PooledObjects.Count; i++)
        {
            if (PooledObjects[i].PoolName == name) return PooledObjects[i];
        }
        return null;
    }

    public SceneObject? GetAvailObject(string name)
    {
        var pool = FindPool(name);
        if (pool is null)
        {
            if (_reportedNames.Add(name)) Log.Error(NoSuchPoolMessage);
            return null;
        }
        LastPooledObj = pool.GetAvailObject();
        return LastPooledObj;
    }

    public void SpawnObject(string name) => GetAvailObject(name)?.SetActive(true);

    public void SpawnObject(string name, Vector3 position)
    {
        var o = GetAvailObject(name);
        if (o is null) return;
        o.transform.position = position;
        o.SetActive(true);
    }

    public void SpawnObject(string name, Vector3 position, Vector3 scale)
    {
        var o = GetAvailObject(name);
        if (o is null) return;
        o.transform.position = position;
        o.transform.localScale = scale;
        o.SetActive(true);
    }

    public void SpawnObject(string name, Vector3 position, Quaternion rotation)
    {
        var o = GetAvailObject(name);
        if (o is null) return;
        o.transform.position = position;
        o.transform.rotation = rotation;
        o.SetActive(true);
    }

    public void SpawnObject(string name, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var o = GetAvailObject(name);
        if (o is null) return;
        o.transform.position = position;
        o.transform.rotation = rotation;
        o.transform.localScale = scale;
        o.SetActive(true);
    }

    public void VanishObjects()
    {
        for (int i = 0; i < PooledObjects.Count; i++) PooledObjects[i].Deactivate();
    }

    public void VanishObjects(string name) => FindPool(name)?.Deactivate();

    public void Clear()
    {
        for (int i = 0; i < PooledObjects.Count; i++) PooledObjects[i].ClearPool();
    }

    public void Clear(string name) => FindPool(name)?.ClearPool();
}
