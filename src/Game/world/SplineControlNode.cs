using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;

namespace KartRace.Game.World;

/// <summary>Marks a spline node; the spline reads its nodes through their placements.</summary>
public sealed class SplineControlNode : Component
{
    public (Vector3 Position, Quaternion Rotation) Placement => (transform.position, transform.rotation);

    /// <summary>The closed or open curve through the nodes among <paramref name="parent"/>'s children, in child order.</summary>
    public static Spline SplineOf(Transform parent, bool closed)
    {
        var nodes = new List<Vector3>(parent.childCount);
        for (int i = 0; i < parent.childCount; i++)
        {
            var node = parent.GetChild(i).GetComponent<SplineControlNode>();
            if (node is not null) nodes.Add(node.Placement.Position);
        }
        return new Spline(nodes, closed);
    }
}
