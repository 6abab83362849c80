using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;

namespace KartRace.Game.Content;

public static class MeshDataExtensions
{
    /// <summary>An engine mesh of this geometry (vertex colours, flat normals, bounds).</summary>
    public static Mesh ToMesh(this MeshData data, string name)
    {
        var mesh = new Mesh(name)
        {
            vertices = data.Vertices.ToArray(),
            normals = data.Normals.ToArray(),
            colors = data.Colors.ToArray(),
        };
        mesh.triangles = data.Indices.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A child object drawing this geometry with a material.</summary>
    public static SceneObject AddVisual(this MeshData data, string name, Transform? parent, Material material)
    {
        var o = new SceneObject(name);
        if (parent is not null) o.transform.SetParent(parent, false);
        o.AddComponent<MeshFilter>().sharedMesh = data.ToMesh(name);
        o.AddComponent<MeshRenderer>().sharedMaterial = material;
        return o;
    }
}
