/*
 * Checks mesh coarsening and the distance-based choice of a level. Most tests make a mesh, usually
 * a rippled grid from Grid, pass it to MeshLod.Coarsen or a MeshLodBuilder with a cell size, and
 * judge the result through its faces, indices or counts. Between them they hold the coarsener to
 * keeping rims and seams in place, keeping faces outward, treating submeshes apart, and building
 * without allocation once its buffers are large enough. The last two tests need no mesh: they
 * check that LevelFor turns distance, screen scale and object scale into a level within the pixel
 * error limit.
 */
using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Rendering;

namespace KartRace.Engine.Tests.Rendering;

public class MeshLodTests
{
    /// <summary>A faceted height grid of unit cells starting at (x0, z0), two faces a cell, as terrain chunks are made.</summary>
    private static Mesh Grid(int cells, float x0 = 0f, float z0 = 0f, string name = "grid")
    {
        var b = new MeshBuilder();
        for (int j = 0; j < cells; j++)
        {
            for (int i = 0; i < cells; i++)
            {
                // Height comes from the position after the offset, not from the cell number, so
                // two grids laid side by side get equal heights on their common edge. The seam
                // test depends on this.
                Vector3 P(int x, int z) => new(x0 + x, 0.2f * MathF.Sin((x0 + x) * 0.3f + (z0 + z) * 0.2f), z0 + z);
                var shade = new Color(0.3f + 0.01f * i, 0.6f, 0.2f + 0.01f * j);
                b.Triangle(P(i, j), P(i + 1, j), P(i + 1, j + 1), Vector3.UnitY, shade);
                b.Triangle(P(i, j), P(i + 1, j + 1), P(i, j + 1), Vector3.UnitY, shade * 0.9f);
            }
        }
        return b.Build(name);
    }

    /// <summary>
    /// Resolves indices to positions, because coarsening may renumber vertices and only positions
    /// can be compared between two meshes. The submesh number travels along for the tests that need
    /// it.
    /// </summary>
    private static IEnumerable<(Vector3 A, Vector3 B, Vector3 C, int Submesh)> Faces(Mesh m)
    {
        var v = m.vertices;
        for (int s = 0; s < m.subMeshCount; s++)
        {
            var idx = m.GetIndices(s).ToArray();
            for (int i = 0; i < idx.Length; i += 3) yield return (v[idx[i]], v[idx[i + 1]], v[idx[i + 2]], s);
        }
    }

    [Fact]
    public void A_coarse_grid_has_fewer_faces_and_keeps_its_border_where_it_was()
    {
        var grid = Grid(8);
        var coarse = MeshLod.Coarsen(grid, 2f);

        // Eight by eight cells at two faces each make 128 triangles, so at most 64 may remain.
        Assert.InRange(coarse.triangleCount, 1, grid.triangleCount / 2);
        // Every corner on the rim stays put, so a neighbour drawn at any level still meets it without a gap.
        var rimBefore = grid.Vertices.ToArray().Where(OnRim).ToHashSet();
        var rimAfter = Faces(coarse).SelectMany(f => new[] { f.A, f.B, f.C }).Where(OnRim).ToHashSet();
        Assert.Equal(rimBefore, rimAfter);
        // Exact comparison works here because rim coordinates are small whole numbers, which
        // floats hold exactly.
        static bool OnRim(Vector3 p) => p.X is 0f or 8f || p.Z is 0f or 8f;
    }

    [Fact]
    public void Coarse_faces_still_face_up_and_keep_each_corners_colour_and_normal()
    {
        var grid = Grid(8);
        var coarse = MeshLod.Coarsen(grid, 2f);
        var idx = coarse.GetIndices(0).ToArray();
        var v = coarse.Vertices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            Assert.True(Winding.FaceNormal(v[idx[i]], v[idx[i + 1]], v[idx[i + 2]]).Y > 0f);
            // A faceted face stays one colour and one normal, so it still draws through the shared-corner path.
            Assert.Equal(coarse.Colors[idx[i]], coarse.Colors[idx[i + 2]]);
            Assert.Equal(coarse.Normals[idx[i]], coarse.Normals[idx[i + 2]]);
        }
        Assert.True(SharedCorners.IsFaceted(coarse.GetIndices(0), coarse.Normals, coarse.Colors));
    }

    [Fact]
    public void Two_chunks_coarsened_apart_share_the_same_seam()
    {
        var left = MeshLod.Coarsen(Grid(8, 0f, 0f), 4f);
        var right = Grid(8, 8f, 0f);
        // The seam's corners as each side draws it: the left at its coarsest, the right as it is.
        HashSet<Vector3> Seam(Mesh m) => Faces(m).SelectMany(f => new[] { f.A, f.B, f.C }).Where(p => p.X == 8f).ToHashSet();
        // Sets of exact positions are compared: a corner dropped or shifted on the left side, even
        // slightly, would open a crack against the uncoarsened right side.
        Assert.Equal(Seam(right), Seam(left));
    }

    [Fact]
    public void A_closed_sphere_loses_faces_but_none_turns_inward()
    {
        var sphere = ProceduralMeshes.Sphere(1.4f, 12, 8, Color.white);
        var coarse = MeshLod.Coarsen(sphere, 0.8f);

        // Four is the fewest triangles that can close a solid, so a smaller count would mean the
        // sphere had collapsed.
        Assert.InRange(coarse.triangleCount, 4, sphere.triangleCount * 3 / 4);
        foreach (var (a, b, c, _) in Faces(coarse))
        {
            Vector3 centre = (a + b + c) / 3f;
            // The sphere surrounds the origin, so a face's centre also serves as its outward
            // direction.
            Assert.True(Vector3.Dot(Winding.FaceNormal(a, b, c), centre) > 0f);
        }
    }

    [Fact]
    public void A_cell_finer_than_the_mesh_changes_nothing()
    {
        var grid = Grid(4);
        // Grid corners lie at least one unit apart, so no two of them fit in a cell of 0.25 and
        // nothing can be joined.
        var coarse = MeshLod.Coarsen(grid, 0.25f);

        Assert.Equal(grid.triangleCount, coarse.triangleCount);
        Assert.Equal(grid.Vertices.ToArray(), coarse.Vertices.ToArray());
    }

    [Fact]
    public void Submeshes_are_coarsened_each_on_their_own()
    {
        var b = new MeshBuilder();
        b.Append(Grid(6), Matrix4x4.Identity, Color.white);
        b.Submesh(1);
        // The second grid covers z from 10 to 16 and the first from 0 to 6, so a face that mixed
        // corners of both would break one of the z limits below.
        b.Append(Grid(6, 0f, 10f), Matrix4x4.Identity, Color.white);
        var mesh = b.Build("two");
        var coarse = MeshLod.Coarsen(mesh, 2f);

        Assert.Equal(2, coarse.subMeshCount);
        Assert.All(Faces(coarse).Where(f => f.Submesh == 0), f => Assert.True(Math.Max(f.A.Z, Math.Max(f.B.Z, f.C.Z)) <= 6f));
        Assert.All(Faces(coarse).Where(f => f.Submesh == 1), f => Assert.True(Math.Min(f.A.Z, Math.Min(f.B.Z, f.C.Z)) >= 10f));
        // At least one triangle must stay and at least one must go, which shows the second submesh
        // was coarsened and not just copied.
        Assert.InRange(coarse.GetIndices(1).Length, 3, mesh.GetIndices(1).Length - 3);
    }

    [Fact]
    public void A_reused_builder_gives_what_a_fresh_one_gives_and_allocates_nothing_once_grown()
    {
        var big = Grid(12);
        var small = MeshLod.Coarsen(Grid(3, 5f, 5f), 1.5f);
        var builder = new MeshLodBuilder();
        // Building the large mesh first grows the buffers and leaves old data in them, so the
        // smaller build that follows would show any leftovers in its output.
        builder.Build(big, 2f);

        Assert.True(builder.Build(Grid(3, 5f, 5f), 1.5f));
        Assert.Equal(small.Vertices.ToArray(), builder.Vertices.ToArray());
        Assert.Equal(small.GetIndices(0).ToArray(), builder.GetIndices(0).ToArray());
        Assert.Equal(small.triangleCount, builder.TriangleCount);

        // The counter covers this thread alone, so tests running in parallel don't disturb it. The
        // mesh was made earlier to keep its own allocation out of the count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        builder.Build(big, 4f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_builder_made_for_a_size_allocates_nothing_on_its_first_mesh_of_that_size()
    {
        var grid = Grid(12);
        var builder = new MeshLodBuilder(grid.vertexCount, grid.triangleCount * 3);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(builder.Build(grid, 2f));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.InRange(builder.TriangleCount, 1, grid.triangleCount - 1);
    }

    [Fact]
    public void A_mesh_whose_indices_outran_its_vertices_builds_nothing()
    {
        var grid = Grid(2);
        // Cuts the vertices to four while the indices still point past them; Build must answer
        // false with no triangles instead of reading out of range.
        grid.vertices = grid.vertices[..4];
        var builder = new MeshLodBuilder();

        Assert.False(builder.Build(grid, 1f));
        Assert.Equal(0, builder.TriangleCount);
    }

    /// <summary>
    /// A unit covers 623 / 400, about 1.6 pixels, at distance 400, but about 156 once scaled by
    /// 100, so that row must keep the full mesh. A NaN distance or a zero screen scale also falls
    /// back to level 0.
    /// </summary>
    public static TheoryData<float, float, float, int> Levels => new()
    {
        // distance, pixels a unit covers one unit away, scale, level
        { 5f, 623f, 1f, 0 },         // near: the mesh itself
        { 0f, 623f, 1f, 0 },         // the eye inside the bounds
        { 1e6f, 623f, 1f, MeshLod.Levels }, // as far as it gets: the coarsest
        { 400f, 623f, 100f, 0 },     // a hugely scaled mesh moves its corners as far as its scale
        { float.NaN, 623f, 1f, 0 },
        { 400f, 0f, 1f, 0 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_follows_what_a_pixel_covers(float distance, float pixelsAtOne, float scale, int level)
    {
        Assert.Equal(level, MeshLod.LevelFor(distance, pixelsAtOne, scale));
    }

    [Fact]
    public void Each_level_moves_corners_by_at_most_the_allowed_pixels()
    {
        const float pixelsAtOne = 623f;
        for (float d = 10f; d < 3000f; d *= 1.3f)
        {
            int level = MeshLod.LevelFor(d, pixelsAtOne, 1f);
            // Level 0 draws the mesh itself, so no corner moves and there is no error to measure.
            if (level == 0) continue;
            float cellPixels = MeshLod.CellOf(level) * pixelsAtOne / d;
            Assert.True(cellPixels <= MeshLod.MaxErrorPixels + 1e-4f, $"{d}: {cellPixels} px");
            // The next coarser level must break the limit, which proves the chosen one is the
            // coarsest allowed. The top level has no next one to compare.
            if (level < MeshLod.Levels) Assert.True(MeshLod.CellOf(level + 1) * pixelsAtOne / d > MeshLod.MaxErrorPixels);
        }
    }
}
