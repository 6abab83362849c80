using KartRace.Engine.Hosting;

namespace KartRace.Engine.Objects;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object stays reachable from old references
/// (statics, lists) but reads as gone: every "does it still exist" check goes through <see cref="EngineObjectExtensions.IsAlive"/>.
/// </summary>
public abstract class EngineObject
{
    private string _name = string.Empty;

    /// <summary>The object's name; a component shares its scene object's name.</summary>
    public virtual string name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>True once the object has been destroyed (from the end of the frame that asked for it).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True between a <see cref="Destroy"/> call and the end of that frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Destroys the object at the end of the frame, or after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!obj.IsAlive()) return;
        GameLoop.Destroyer.Request(obj!, delay);
    }

    /// <summary>Destroys the object now. For tools and tests; game code uses <see cref="Destroy"/>.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!obj.IsAlive()) return;
        GameLoop.Destroyer.DestroyNow(obj!);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        SceneObject? go = obj switch
        {
            SceneObject s => s,
            Component c => c.gameObject,
            _ => null,
        };
        if (!go.IsAlive()) return;
        go!.transform.root.gameObject.MarkPersistent();
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>
    /// The one liveness test: false for null and for objects destroyed at the end of an earlier frame,
    /// so a static left pointing at a destroyed object reads as absent.
    /// </summary>
    public static bool IsAlive(this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
