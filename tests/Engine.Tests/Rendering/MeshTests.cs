/*
 * Checks mesh data from construction to its use by scene objects. The first tests build shapes
 * with ProceduralMeshes or MeshBuilder and confirm winding, ribbon layout and the 16-bit vertex
 * limit; the next ones work on Mesh directly, covering index validation, submeshes, copying and
 * versioning. The remaining tests start a HeadlessHost before making scene objects, then look at
 * per-object copies of meshes and materials, the renderer list and world bounds. Each of those
 * disposes its host at the end, so engine-wide state doesn't leak into the next test.
 */
using System.Numerics;
using KartRace.Engine.Hosting;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;

namespace KartRace.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// The outward test takes a triangle's centroid as the outward direction, which holds only for
    /// convex shapes with the origin inside. A shape added here must meet both conditions.
    /// </summary>
    public static TheoryData<string, Mesh> ConvexShapes => new()
    {
        { "box", ProceduralMeshes.Box(new Vector3(2, 1, 3), Color.white) },
        { "cylinder", ProceduralMeshes.Cylinder(1f, 2f, 12, Color.white) },
        { "sphere", ProceduralMeshes.Sphere(1f, 10, 6, Color.white) },
    };

    /// <summary>Back faces are culled, so a face wound inwards would be a hole in the shape.</summary>
    [Theory]
    [MemberData(nameof(ConvexShapes))]
    public void ConvexShapes_FaceOutwardEverywhere(string name, Mesh mesh)
    {
        var v = mesh.Vertices;
        var idx = mesh.GetIndices(0);
        // A box has 6 sides of 2 triangles, or 36 indices, the least of the three shapes. Without
        // this check an empty mesh would pass, as the loop would never run.
        Assert.True(idx.Length >= 36, name);
        for (int i = 0; i < idx.Length; i += 3)
        {
            Vector3 a = v[idx[i]], b = v[idx[i + 1]], c = v[idx[i + 2]];
            Vector3 centroid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(Winding.FaceNormal(a, b, c), centroid) > 0f, $"{name}: triangle {i / 3} faces inward");
            Assert.True(Vector3.Dot(mesh.Normals[idx[i]], centroid) > 0f, $"{name}: normal {i / 3} points inward");
        }
    }

    public static TheoryData<string, Mesh> FlatShapes => new()
    {
        { "plane", ProceduralMeshes.Plane(10, 10, 4, Color.white) },
        { "ribbon", ProceduralMeshes.Ribbon(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(5, 0, 15), new Vector3(10, 0, 15) }, 3f, Vector3.UnitY, Color.white) },
    };

    [Theory]
    [MemberData(nameof(FlatShapes))]
    public void FlatShapes_FaceUp(string name, Mesh mesh)
    {
        var v = mesh.Vertices;
        var idx = mesh.GetIndices(0);
        // With no indices the loop below would check nothing and the test would pass.
        Assert.NotEmpty(idx.ToArray());
        for (int i = 0; i < idx.Length; i += 3)
        {
            Assert.True(Winding.FaceNormal(v[idx[i]], v[idx[i + 1]], v[idx[i + 2]]).Y > 0f, $"{name}: triangle {i / 3} faces down");
        }
    }

    [Fact]
    public void Triangle_IsFlippedToFaceItsHint_AndClockwiseFromTheFront()
    {
        var b = new MeshBuilder();
        // Counter-clockwise as seen from -z (the viewer's side); the hint says it must face -z.
        b.Triangle(new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0), -Vector3.UnitZ, Color.white);
        var m = b.Build();
        var v = m.Vertices;
        var idx = m.GetIndices(0);
        // The corners were given in an order that faces +z, so a negative Z shows the builder
        // reversed them to follow the hint.
        Assert.True(Winding.FaceNormal(v[idx[0]], v[idx[1]], v[idx[2]]).Z < 0f);
        // Seen from -z with +x right and +y up the kept order goes clockwise: origin, up, right.
        Assert.Equal(new Vector3(0, 1, 0), v[idx[1]]);
    }

    [Fact]
    public void DegenerateTriangles_AreDropped()
    {
        var b = new MeshBuilder();
        // The three points lie on one line, so the triangle has no area and no direction that
        // could be matched to the hint.
        b.Triangle(Vector3.Zero, Vector3.UnitX, Vector3.UnitX * 2, Vector3.UnitY, Color.white);
        Assert.Equal(0, b.TriangleCount);
    }

    [Fact]
    public void Ribbon_HasTheWidthAskedAndTexturesAlongItsLength()
    {
        var path = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 20) };
        var mesh = ProceduralMeshes.Ribbon(path, 4f, Vector3.UnitY, Color.white, uvLength: 10f);
        // A width of 4 is split evenly about a path running along x = 0, which puts each vertex at
        // x = 2 or x = -2.
        foreach (var p in mesh.Vertices.ToArray()) Assert.Equal(2f, MathF.Abs(p.X), 4);
        float maxV = 0;
        foreach (var uv in mesh.UV.ToArray()) maxV = MathF.Max(maxV, uv.Y);
        // The path is 20 long and the texture repeats every 10, so V ends at 2. A single segment
        // gives the two triangles checked next.
        Assert.Equal(2f, maxV, 4);
        Assert.Equal(2, mesh.triangleCount);
    }

    [Fact]
    public void ClosedRibbon_JoinsItsEnds()
    {
        var square = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(10, 0, 10), new Vector3(10, 0, 0) };
        // Four points make three segments when open and four when closed, at two triangles a
        // segment: 6 against 8.
        Assert.Equal(6, ProceduralMeshes.Ribbon(square, 2f, Vector3.UnitY, Color.white).triangleCount);
        Assert.Equal(8, ProceduralMeshes.Ribbon(square, 2f, Vector3.UnitY, Color.white, closed: true).triangleCount);
    }

    [Fact]
    public void Build_RefusesMoreVerticesThan16BitIndicesReach()
    {
        var b = new MeshBuilder();
        // 21846 triangles of 3 vertices each: one vertex too many.
        for (int i = 0; i < 21846; i++) b.Triangle(new Vector3(i, 0, 0), new Vector3(i, 0, 1), new Vector3(i + 1, 0, 0), Vector3.UnitY, Color.white);
        // 21845 triangles fill the 65535 vertices exactly, and the last one brings the total to
        // 65538. The refusal comes from Build, after the triangles have been accepted.
        var ex = Assert.Throws<InvalidOperationException>(() => b.Build("big"));
        Assert.Contains("65535", ex.Message);
        // The vertices setter enforces the limit by itself, so a mesh filled without a builder
        // can't pass it either.
        Assert.Throws<ArgumentException>(() => new Mesh().vertices = new Vector3[Mesh.MaxVertices + 1]);
    }

    [Fact]
    public void SetTriangles_RejectsIndicesOutsideTheVertices()
    {
        var m = new Mesh { vertices = new Vector3[3] };
        // Three vertices allow indices 0 to 2, so 3 is out of range. The next call fails for
        // another reason: two indices don't make a whole triangle.
        Assert.Throws<ArgumentException>(() => m.SetTriangles(new[] { 0, 1, 3 }, 0));
        Assert.Throws<ArgumentException>(() => m.SetTriangles(new[] { 0, 1 }, 0));
    }

    [Fact]
    public void Submeshes_KeepTheirOwnIndices_AndTrianglesJoinsThem()
    {
        var m = new Mesh { vertices = new Vector3[4] };
        m.SetTriangles(new[] { 0, 1, 2 }, 0);
        m.SetTriangles(new[] { 0, 2, 3 }, 1);
        Assert.Equal(2, m.subMeshCount);
        Assert.Equal(new[] { 0, 2, 3 }, m.GetTriangles(1));
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, m.triangles);
    }

    [Fact]
    public void ArrayProperties_CopyInAndOut_AndChangesBumpTheVersion()
    {
        var m = new Mesh { vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY } };
        int v0 = m.Version;
        var read = m.vertices;
        read[0] = new Vector3(9, 9, 9);
        // Changing the array that was read must not reach the mesh, and reading must not raise the
        // version. Only assigning the array back does both.
        Assert.Equal(Vector3.Zero, m.Vertices[0]);
        Assert.Equal(v0, m.Version);
        m.vertices = read;
        m.RecalculateBounds();
        Assert.True(m.Version > v0);
        Assert.Equal(new Vector3(9, 9, 9), m.bounds.max);
    }

    [Fact]
    public void MeshFilterMesh_IsAPerObjectCopy()
    {
        using var host = new HeadlessHost();
        var shared = ProceduralMeshes.Box(Vector3.One, Color.white);
        var a = new SceneObject("a").AddComponent<MeshFilter>();
        var b = new SceneObject("b").AddComponent<MeshFilter>();
        a.sharedMesh = shared;
        b.sharedMesh = shared;
        // Reading mesh gives this filter a copy of its own, while b goes on using the shared one.
        // A second read must return the same copy, or earlier edits would be lost.
        var own = a.mesh!;
        own.vertices = new Vector3[own.vertexCount];
        Assert.NotSame(shared, own);
        Assert.Same(shared, b.sharedMesh);
        // The copy's vertices were all replaced with zeros, so a non-zero corner here shows the
        // shared mesh kept its data.
        Assert.NotEqual(Vector3.Zero, shared.Vertices[0]);
        Assert.Same(own, a.mesh);
    }

    [Fact]
    public void RendererMaterial_IsAPerObjectCopy()
    {
        using var host = new HeadlessHost();
        var shared = Material.Colored(Color.red);
        var r = new SceneObject("r").AddComponent<MeshRenderer>();
        r.sharedMaterial = shared;
        r.material.color = Color.blue;
        Assert.Equal(Color.red, shared.color);
        // After material has been read, sharedMaterial returns the renderer's own copy, which is
        // why it is blue while the first material stays red.
        Assert.Equal(Color.blue, r.sharedMaterial.color);
    }

    [Fact]
    public void MaterialFor_ReusesTheLastMaterialForExtraSubmeshes()
    {
        using var host = new HeadlessHost();
        var r = new SceneObject("r").AddComponent<MeshRenderer>();
        var a = new Material("a");
        var b = new Material("b");
        r.sharedMaterials = new[] { a, b };
        Assert.Same(b, r.MaterialFor(1));
        // Index 5 is past the two materials, so the last one is used instead of failing.
        Assert.Same(b, r.MaterialFor(5));
    }

    [Fact]
    public void Renderers_AreListedOnlyWhileLiveInTheScene()
    {
        using var host = new HeadlessHost();
        var go = new SceneObject("kart");
        var r = go.AddComponent<MeshRenderer>();
        Assert.Contains(r, RenderWorld.Renderers);
        go.SetActive(false);
        Assert.DoesNotContain(r, RenderWorld.Renderers);
        go.SetActive(true);
        r.enabled = false;
        Assert.DoesNotContain(r, RenderWorld.Renderers);
        // Enabled again before the object is destroyed, so that its absence at the end can only
        // come from the destruction.
        r.enabled = true;
        EngineObject.Destroy(go);
        host.Step();
        Assert.DoesNotContain(r, RenderWorld.Renderers);
    }

    [Fact]
    public void RendererBounds_FollowTheTransform()
    {
        using var host = new HeadlessHost();
        var go = new SceneObject("box");
        go.AddComponent<MeshFilter>().sharedMesh = ProceduralMeshes.Box(new Vector3(2), Color.white);
        var r = go.AddComponent<MeshRenderer>();
        go.transform.position = new Vector3(5, 0, 0);
        go.transform.localScale = new Vector3(2);
        Assert.Equal(new Vector3(5, 0, 0), r.bounds.center);
        // A box 2 wide reaches 1 from its centre, and the scale of 2 doubles that to 2.
        Assert.Equal(2f, r.bounds.extents.X, 4);
    }
}
