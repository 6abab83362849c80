namespace KartRace.Engine.Rendering;

/// <summary>Holds the mesh of its object. <see cref="mesh"/> gives the object its own copy to change.</summary>
public sealed class MeshFilter : Objects.Component
{
    private Mesh? _shared;
    private bool _ownsMesh;

    public Mesh? sharedMesh
    {
        get => _shared;
        set
        {
            _shared = value;
            _ownsMesh = false;
        }
    }

    /// <summary>This object's own mesh: the shared one is copied on first use, so changes stay here.</summary>
    public Mesh? mesh
    {
        get
        {
            if (_shared is not null && !_ownsMesh)
            {
                _shared = _shared.Clone(_shared.name + " (copy)");
                _ownsMesh = true;
            }
            return _shared;
        }
        set
        {
            _shared = value;
            _ownsMesh = true;
        }
    }
}

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object with its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    /// <summary>The mesh drawn now, or null when the object has no filter or the filter no mesh.</summary>
    public Mesh? Mesh
    {
        get
        {
            // Looked up lazily: the filter may be added after the renderer.
            _filter ??= GetComponent<MeshFilter>();
            return _filter?.sharedMesh;
        }
    }

    public override Bounds bounds
    {
        get
        {
            var m = Mesh;
            return m is null ? new Bounds(transform.position, default) : m.bounds.Transformed(transform.localToWorldMatrix);
        }
    }
}
