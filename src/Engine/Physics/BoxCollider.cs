using System.Numerics;
using Jitter2.Collision.Shapes;

namespace KartRace.Engine.Physics;

/// <summary>A box of <see cref="size"/> centred at <see cref="center"/>, in its object's local axes and scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>Centre in local coordinates.</summary>
    public Vector3 center
    {
        get => _center;
        set { _center = value; MarkShapeDirty(); }
    }

    /// <summary>Full edge lengths in local units (default 1, 1, 1).</summary>
    public Vector3 size
    {
        get => _size;
        set { _size = value; MarkShapeDirty(); }
    }

    internal override void BuildShapes(in Matrix4x4 toBody, Vector3 com, List<RigidBodyShape> into)
    {
        var shape = ShapeFactory.Box(this, toBody, _center, _size, com);
        if (shape is not null) into.Add(shape);
    }
}
