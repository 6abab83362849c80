using System.Numerics;
using Jitter2.Collision.Shapes;

namespace KartRace.Engine.Physics;

/// <summary>A capsule along a local axis; <see cref="height"/> is the full length including both rounded ends.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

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

    /// <summary>Full length including the caps (default 2); below 2 * radius the capsule is a sphere.</summary>
    public float height
    {
        get => _height;
        set { _height = value; MarkShapeDirty(); }
    }

    /// <summary>The local axis the capsule lies along: 0 x, 1 y (default), 2 z.</summary>
    public int direction
    {
        get => _direction;
        set { _direction = Math.Clamp(value, 0, 2); MarkShapeDirty(); }
    }

    internal override void BuildShapes(in Matrix4x4 toBody, Vector3 com, List<RigidBodyShape> into)
    {
        var shape = ShapeFactory.Capsule(this, toBody, _center, _radius, _height, _direction, com);
        if (shape is not null) into.Add(shape);
    }
}
