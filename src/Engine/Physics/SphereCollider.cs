using System.Numerics;
using Jitter2.Collision.Shapes;

namespace KartRace.Engine.Physics;

/// <summary>A sphere; its world radius is <see cref="radius"/> times the object's largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    /// <summary>Centre in local coordinates.</summary>
    public Vector3 center
    {
        get => _center;
        set { _center = value; MarkShapeDirty(); }
    }

    /// <summary>Radius in local units (default 0.5).</summary>
    public float radius
    {
        get => _radius;
        set { _radius = value; MarkShapeDirty(); }
    }

    internal override void BuildShapes(in Matrix4x4 toBody, Vector3 com, List<RigidBodyShape> into)
    {
        var shape = ShapeFactory.Sphere(this, toBody, _center, _radius, com);
        if (shape is not null) into.Add(shape);
    }
}
