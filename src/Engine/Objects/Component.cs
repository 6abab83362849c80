namespace KartRace.Engine.Objects;

/// <summary>A part attached to a scene object. Created only through <see cref="SceneObject.AddComponent{T}"/>.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? _gameObject;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject gameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");

    public Transform transform => gameObject.transform;

    public override string name
    {
        get => _gameObject?.name ?? string.Empty;
        set { if (_gameObject is not null) _gameObject.name = value; }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string t) => gameObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentsInChildren<T>(includeInactive);

    internal bool EngineLive;

    internal void Attach(SceneObject owner) => _gameObject = owner;

    /// <summary>Engine hook: the component became active in the scene (attached to an active object and enabled).</summary>
    protected internal virtual void OnEngineEnable() { }

    /// <summary>Engine hook: the component stopped being active in the scene.</summary>
    protected internal virtual void OnEngineDisable() { }

    /// <summary>Engine hook: the component is being destroyed (after its disable hook).</summary>
    protected internal virtual void OnEngineDestroy() { }

    /// <summary>Whether this component counts as enabled on its own (behaviours can be switched off).</summary>
    internal virtual bool EnabledSelf => true;
}
