using KartRace.Engine.Scenes;

namespace KartRace.Engine.Objects;

/// <summary>
/// An object in a scene: name, tag, layer, active flag, a transform, components and children.
/// Created active in the scene being built (or the active scene).
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;

    public SceneObject(string name = "Object")
    {
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        _components.Add(transform);
        scene = SceneManager.SceneForNewObjects;
        scene.AddRoot(this);
        ObjectRegistry.Add(this);
    }

    public Transform transform { get; }

    public string tag { get; set; } = "Untagged";

    /// <summary>Marked as never moving once placed, so the renderer may batch it.</summary>
    public bool isStatic { get; set; }

    /// <summary>Physics layer index, 0..31.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            LayerChanges++;
        }
    }

    private int _layer;

    /// <summary>Grows on every layer change anywhere, so physics refreshes its cached layers only then.</summary>
    internal static int LayerChanges;

    public Scene scene { get; private set; }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            for (Transform? t = transform; t is not null; t = t.parent)
            {
                if (!t.gameObject._activeSelf) return false;
            }
            return !IsDestroyed;
        }
    }

    internal List<Component> Components => _components;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool was = activeInHierarchy;
        _activeSelf = value;
        if (was != activeInHierarchy) Lifecycle.HierarchyActivationChanged(this);
    }

    /// <summary>Adds a component; it is awake at once when the object is active (after the build, inside a scene build).</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        component.Attach(this);
        _components.Add(component);
        Lifecycle.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T found && !_components[i].IsDestroyed) return found;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T found && !_components[i].IsDestroyed) results.Add(found);
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.GetComponentsInChildren(includeInactive, results);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Finds an active object by name; a name with slashes is a path from a root object ("System/Canvas").
    /// Null when none.
    /// </summary>
    public static SceneObject? Find(string name) => ObjectRegistry.Find(name);

    /// <summary>The first active object with the tag, or null.</summary>
    public static SceneObject? FindWithTag(string tag) => ObjectRegistry.FindWithTag(tag);

    public static SceneObject[] FindGameObjectsWithTag(string tag) => ObjectRegistry.FindAllWithTag(tag);

    /// <summary>The first component of the type on an active object (or any object with <paramref name="includeInactive"/>).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        ObjectRegistry.FindObjectOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        ObjectRegistry.FindObjectsOfType<T>(includeInactive);

    internal void MarkPersistent()
    {
        if (transform.parent is not null) return;
        scene.RemoveRoot(this);
        SetSceneRecursive(SceneManager.PersistentScene);
        scene.AddRoot(this);
    }

    internal void SetSceneRecursive(Scene target)
    {
        scene = target;
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.SetSceneRecursive(target);
    }
}
