using KartRace.Engine.Objects;

namespace KartRace.Engine.Rendering;

/// <summary>
/// Something the cameras draw. Registered with <see cref="RenderWorld"/> while it is live in the scene.
/// Each material draws the submesh of the same index; a renderer with fewer materials reuses its last one.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material[] _materials = { DefaultMaterial };
    private bool _registered;

    /// <summary>A plain white lit material for renderers nobody dressed.</summary>
    public static readonly Material DefaultMaterial = new("default");

    /// <summary>The shared materials (changing one changes every renderer that holds it).</summary>
    public Material[] sharedMaterials
    {
        get => _materials;
        set
        {
            _materials = value is { Length: > 0 } ? value : new[] { DefaultMaterial };
            _ownsFirst = false;
        }
    }

    public Material sharedMaterial
    {
        get => _materials[0];
        set
        {
            if (_materials.Length == 1) _materials[0] = value;
            else _materials = new[] { value };
            _ownsFirst = false;
        }
    }

    /// <summary>This renderer's own copy of its first material, made on first use.</summary>
    public Material material
    {
        get
        {
            if (!_ownsFirst)
            {
                _materials[0] = new Material(_materials[0]);
                _ownsFirst = true;
            }
            return _materials[0];
        }
        set
        {
            sharedMaterial = value;
            _ownsFirst = true;
        }
    }

    private bool _ownsFirst;

    /// <summary>Draw order among transparent renderers at the same distance: higher draws later.</summary>
    public int sortingOrder { get; set; }

    public Material MaterialFor(int submesh) => _materials[Math.Min(submesh, _materials.Length - 1)];

    /// <summary>World-space box for culling.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Whether a camera should draw it now.</summary>
    public bool isVisible => _registered;

    protected internal override void OnEngineEnable()
    {
        _registered = true;
        RenderWorld.Add(this);
    }

    protected internal override void OnEngineDisable()
    {
        _registered = false;
        RenderWorld.Remove(this);
    }

    protected internal override void OnEngineDestroy()
    {
        _registered = false;
        RenderWorld.Remove(this);
    }
}
