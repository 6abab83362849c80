using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using KartRace.Engine.Rendering;
using KartRace.Engine.Scenes;
using KartRace.Game.Kart;

namespace KartRace.Game.World;

/// <summary>
/// Bends a track piece (and each direct child with a mesh) by the level image of its scene's builder, gives it a
/// collider of the bent shape and then shades it. Pieces whose height is local z use <see cref="distort"/>; the
/// y-up ones <see cref="distort2"/>.
/// </summary>
public abstract class PieceShaperBase : Behaviour
{
    public float amountX = 0.4f, amountY = 0.3f, turnsWidth = 0.1f, amountZ = 0.25f;
    public LevelImage? level;

    /// <summary>The friction of the colliders the shaping makes; karts drive on them as on any road.</summary>
    public float colliderFriction = 0.6f;

    /// <summary>
    /// The piece's own collider surface in its local frame, when it differs from the drawn mesh (fewer triangles);
    /// bent the same way. Null: the drawn mesh is the collider. Children always collide as drawn.
    /// </summary>
    public (System.Numerics.Vector3[] Vertices, int[] Triangles)? collisionSurface;

    protected abstract bool ModelledYUp { get; }

    /// <summary>Whether this piece is shaped at all; <see cref="distort"/> only under its builder's "World".</summary>
    protected virtual bool ShouldShape() => true;

    protected abstract float Intensity { get; }

    protected abstract bool Shades { get; }

    /// <summary>The builder of this scene, or null: a builder left from an earlier level is not ours.</summary>
    protected static createlevel? SceneBuilder()
    {
        var b = createlevel.instance;
        return b.IsAlive() && b!.SceneHandle == SceneManager.GetActiveScene().buildIndex ? b : null;
    }

    protected override void Start()
    {
        var builder = SceneBuilder();
        if (builder is null || createlevel.levelImageS is null || createlevel.tablar is null || !ShouldShape()) return;
        level = createlevel.levelImageS;
        childdistort(gameObject);
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).gameObject;
            if (child.GetComponent<MeshFilter>()?.sharedMesh is not null) childdistort(child);
        }
    }

    public void childdistort(SceneObject piece)
    {
        var filter = piece.GetComponent<MeshFilter>();
        var mesh = filter?.mesh;
        if (mesh is null || level is null || createlevel.tablar is null) return;
        var vertices = mesh.vertices;
        var settings = new ShapeSettings(amountX, amountY, turnsWidth, amountZ, Intensity);
        TerrainShaping.Shape(vertices, piece.transform.localToWorldMatrix, level, createlevel.tablar, createlevel.lapsS, settings, ModelledYUp);
        mesh.vertices = vertices;
        mesh.RecalculateBounds();
        var collider = piece.GetComponent<MeshCollider>() ?? piece.AddComponent<MeshCollider>();
        if (piece == gameObject && collisionSurface is var (surface, triangles))
        {
            var bent = (System.Numerics.Vector3[])surface.Clone();
            TerrainShaping.Shape(bent, piece.transform.localToWorldMatrix, level, createlevel.tablar, createlevel.lapsS, settings, ModelledYUp);
            collider.SetMesh(bent, triangles);
        }
        else
        {
            collider.SetMesh(mesh);
        }
        collider.friction = colliderFriction;
        var p = piece.transform.localPosition;
        // Set only when it changes: a static collider that moves is rebuilt in the physics world.
        if (p.Y != 0f || p.Z != 0f) piece.transform.localPosition = new System.Numerics.Vector3(p.X, 0f, 0f);
        OnShaped(piece, collider);
        if (Shades) piece.AddComponent<VertexShadows>().FromBuilder(SceneBuilder()!, this is distort);
    }

    protected virtual void OnShaped(SceneObject piece, MeshCollider collider) { }

    /// <summary>A kart that falls into a reset volume goes back to the track.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        var car = other.attachedRigidbody?.GetComponent<PlayerCar>();
        car?.resetCar();
    }
}

public sealed class distort : PieceShaperBase
{
    public float turnsIntensity = 1f;
    public float worldSize = 1f;

    protected override bool ModelledYUp => false;
    protected override float Intensity => turnsIntensity;
    protected override bool Shades => SceneBuilder()?.shadows ?? false;

    protected override bool ShouldShape()
    {
        transform.localScale = new System.Numerics.Vector3(worldSize);
        if (transform.parent?.gameObject.name != createlevel.ObjectName) return false;
        turnsIntensity = SceneBuilder()!.turnsIntesity;
        return true;
    }
}

public sealed class distort2 : PieceShaperBase
{
    protected override bool ModelledYUp => true;
    protected override float Intensity => 1f;
    protected override bool Shades => true;

    protected override void OnShaped(SceneObject piece, MeshCollider collider)
    {
        if (gameObject.name.Contains("Cube", StringComparison.Ordinal)) collider.isTrigger = true;
    }
}
