using System.Numerics;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Objects;

namespace KartRace.Engine.Resources;

/// <summary>
/// Named object factories (what a content pipeline would call prefabs). An instance is built whole, placed,
/// and only then woken, so its components see each other in Awake.
/// </summary>
public static class Templates
{
    private static readonly Dictionary<string, Func<SceneObject>> Factories = new(StringComparer.Ordinal);

    public static void Register(string name, Func<SceneObject> factory) => Factories[name] = factory;

    public static bool Has(string name) => Factories.ContainsKey(name);

    public static IEnumerable<string> Names => Factories.Keys;

    internal static void Clear() => Factories.Clear();

    /// <summary>Builds an instance named like the template; null and an error line when none is registered.</summary>
    public static SceneObject? Instantiate(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (Lookup(name) is not { } factory) return null;
        using (Lifecycle.Defer())
        {
            var obj = factory();
            if (obj.transform.parent != parent) obj.transform.SetParent(parent, false);
            obj.transform.position = position;
            obj.transform.rotation = rotation;
            return obj;
        }
    }

    public static SceneObject? Instantiate(string name, Transform? parent = null)
    {
        if (Lookup(name) is not { } factory) return null;
        using (Lifecycle.Defer())
        {
            var obj = factory();
            if (parent is not null) obj.transform.SetParent(parent, false);
            return obj;
        }
    }

    /// <summary>
    /// Builds an instance that stays inactive: none of its behaviours wakes until it is activated, so a copy kept
    /// for later (a pool's) never counts as in use or runs its effect before it is placed.
    /// </summary>
    public static SceneObject? InstantiateInactive(string name, Transform? parent = null)
    {
        if (Lookup(name) is not { } factory) return null;
        using (Lifecycle.Defer())
        {
            var obj = factory();
            obj.SetActive(false);
            if (parent is not null) obj.transform.SetParent(parent, false);
            return obj;
        }
    }

    private static Func<SceneObject>? Lookup(string name)
    {
        if (Factories.TryGetValue(name, out var factory)) return factory;
        Log.Error($"Template '{name}' not found");
        return null;
    }

    /// <summary>Builds an object graph with waking held back until it is complete (for scene and content code).</summary>
    public static SceneObject Build(Func<SceneObject> factory)
    {
        using (Lifecycle.Defer()) return factory();
    }
}
