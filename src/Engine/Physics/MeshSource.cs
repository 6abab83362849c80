using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace KartRace.Engine.Physics;

/// <summary>
/// Reads vertices and a triangle list from a mesh object by its public members, so a mesh collider can take the
/// render mesh (or anything shaped like it) without the physics code depending on the rendering code.
/// Runs when a collider is built, never per step.
/// </summary>
internal static class MeshSource
{
    private static readonly string[] VertexNames = { "vertices", "Vertices" };
    private static readonly string[] IndexNames = { "triangles", "Triangles", "indices", "Indices" };

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification =
        "Colliders read the engine's own meshes (or a test's stand-in); an ahead-of-time build keeps the engine's members whole.")]
    public static bool TryRead(object mesh, out Vector3[] vertices, out int[] triangles)
    {
        vertices = Array.Empty<Vector3>();
        triangles = Array.Empty<int>();
        var type = mesh.GetType();
        object? v = FindMember(type, mesh, VertexNames);
        object? t = FindMember(type, mesh, IndexNames);
        var readVertices = v switch
        {
            Vector3[] a => a,
            IReadOnlyList<Vector3> l => ToArray(l),
            _ => null,
        };
        var readTriangles = t switch
        {
            int[] a => a,
            IReadOnlyList<int> l => ToArray(l),
            _ => null,
        };
        if (readVertices is null || readTriangles is null) return false;
        vertices = readVertices;
        triangles = readTriangles;
        return true;
    }

    private static object? FindMember(
        [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.PublicFields)] Type type,
        object instance, string[] names)
    {
        foreach (var name in names)
        {
            var property = type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
            if (property is not null && property.GetIndexParameters().Length == 0) return property.GetValue(instance);
            var field = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
            if (field is not null) return field.GetValue(instance);
        }
        return null;
    }

    private static T[] ToArray<T>(IReadOnlyList<T> list)
    {
        var array = new T[list.Count];
        for (int i = 0; i < array.Length; i++) array[i] = list[i];
        return array;
    }
}
