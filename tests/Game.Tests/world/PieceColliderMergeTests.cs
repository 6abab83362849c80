using System.Numerics;
using KartRace.Engine.Hosting;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using KartRace.Game.World;

namespace KartRace.Game.Tests.World;

using Physics = KartRace.Engine.Physics.Physics;

public class PieceColliderMergeTests
{
    /// <summary>A 10 x 10 ground square whose near edge lies at local x = 0, under a piece placed at <paramref name="x"/>.</summary>
    private static MeshCollider Piece(SceneObject root, float x, float friction = 0.6f, bool trigger = false)
    {
        var piece = new SceneObject("Piece");
        piece.transform.SetParent(root.transform, false);
        piece.transform.localPosition = new Vector3(x, 0f, 0f);
        var collider = piece.AddComponent<MeshCollider>();
        collider.SetMesh(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(10, 0, 10), new Vector3(10, 0, 0) }, new[] { 0, 1, 2, 0, 2, 3 });
        collider.friction = friction;
        collider.isTrigger = trigger;
        return collider;
    }

    [Fact]
    public void AdjacentPieces_BecomeOneMesh_WithTheirSharedEdgeWelded()
    {
        using var host = new HeadlessHost(clearRegistrations: true);
        var root = new SceneObject("World");
        Piece(root, 0f);
        Piece(root, 10f);
        var reset = Piece(root, 30f, trigger: true);

        Assert.Equal(2, PieceColliderMerge.Merge(root));
        host.Step();
        var merged = SceneObject.Find(PieceColliderMerge.ObjectName)!.GetComponent<MeshCollider>()!;
        // Two squares side by side share two corners: six corners, not eight, so the seam is an inner edge.
        Assert.Equal(6, merged.vertices.Length);
        Assert.Equal(4, merged.triangleCount);
        Assert.Equal(0.6f, merged.friction);
        // The pieces' own solid colliders are gone; a reset volume stays a trigger of its own.
        Assert.Equal(new[] { reset }, root.GetComponentsInChildren<MeshCollider>());
        Physics.SyncTransforms();
        Assert.True(Physics.Raycast(new Vector3(15f, 5f, 5f), new Vector3(0f, -1f, 0f), out var hit, 10f));
        Assert.Same(merged, hit.collider);
    }

    [Fact]
    public void PiecesOfDifferentGrip_StayApart_AndALonePieceIsLeftAlone()
    {
        using var host = new HeadlessHost(clearRegistrations: true);
        var root = new SceneObject("World");
        Piece(root, 0f, friction: 0.6f);
        Piece(root, 10f, friction: 0.6f);
        Piece(root, 20f, friction: 0.2f);
        Assert.Equal(3, PieceColliderMerge.Merge(root));
        host.Step();
        var frictions = SceneObject.FindObjectsOfType<MeshCollider>().Select(c => c.friction).OrderBy(f => f);
        Assert.Equal(new[] { 0.2f, 0.6f }, frictions);

        var single = new SceneObject("Single");
        Piece(single, 0f);
        Assert.Equal(0, PieceColliderMerge.Merge(single));
    }
}
