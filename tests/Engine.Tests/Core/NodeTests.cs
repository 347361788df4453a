/*
 * Checks the scene graph: path lookup, world and local poses, reparenting, the moved-by-code flag,
 * Euler and look rotations, component searches and clearing a scene. Pose tests build bare nodes
 * joined through the constructor's parent argument, while tests that read roots, destroy things or
 * search a whole scene create a Scene first. World poses are compared through Near, which accepts
 * a small distance, because rotations leave float error. Each test builds its own nodes, so no
 * state passes between them.
 */
using System.Numerics;

namespace Stickbrawl.Engine.Tests.Core;

public class NodeTests
{
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each path segment names a direct child of the node reached so far. So "hand" alone is null
    /// because it sits below arm, "arm/top" is null because top belongs to hand, and an empty path
    /// or a trailing slash finds nothing.
    /// </summary>
    [Theory]
    [InlineData("arm", "arm")]
    [InlineData("arm/hand", "hand")]
    [InlineData("arm/hand/top", "top")]
    [InlineData("arm/top", null)]
    [InlineData("hand", null)]
    [InlineData("arm/", null)]
    [InlineData("", null)]
    public void Find_follows_a_path_of_child_names_without_allocating(string path, string? found)
    {
        var root = new Node("root");
        var arm = new Node("arm", root);
        var hand = new Node("hand", arm);
        new Node("top", hand);
        new Node("armour", root);
        // An unmeasured first call takes any one-time allocation, so the byte count below covers
        // only a repeated lookup.
        root.Find(path);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var hit = root.Find(path);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(found, hit?.Name);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void WorldPoseComposesParentRotationScaleAndPosition()
    {
        var root = new Node("root")
        {
            LocalPosition = new Vector3(0, 1, 2),
            LocalRotation = Rotations.Euler(0, 90, 0),
            LocalScale = new Vector3(2, 2, 2),
        };
        var child = new Node("child", root) { LocalPosition = new Vector3(0, 0, 1) };

        // +z turned 90 degrees about y points along +x, doubled by the scale.
        Near(new Vector3(2, 1, 2), child.Position);
        // The same quarter turn carries local +z to +x and local +x to -z; scale must not lengthen
        // these directions.
        Near(Vector3.UnitX, child.Forward);
        Near(-Vector3.UnitZ, child.Right);

        // Writing the world position goes back through the parent's pose. The target is the
        // parent's own position, so the local offset must come out as zero.
        child.Position = new Vector3(0, 1, 2);
        Near(Vector3.Zero, child.LocalPosition);

        // With a zero offset the child sits on its parent whatever the rotation and scale, so it
        // must land exactly where the parent moves.
        root.LocalPosition = new Vector3(5, 0, 0);
        Near(new Vector3(5, 0, 0), child.Position);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseWhenAsked()
    {
        var scene = new Scene();
        var a = scene.CreateNode("a");
        a.LocalPosition = new Vector3(0, 3, 0);
        a.LocalRotation = Rotations.Euler(30, 0, 0);
        var b = scene.CreateNode("b");
        b.LocalPosition = new Vector3(0, 1, 1);

        // The new parent is raised by 3 and tilted by 30 degrees, so b's local pose has to be
        // recomputed for its world position to hold.
        b.SetParent(a, worldPositionStays: true);
        Near(new Vector3(0, 1, 1), b.Position);
        Assert.DoesNotContain(b, scene.Roots);

        // A null parent makes the node a root of the scene again.
        b.SetParent(null, worldPositionStays: true);
        Near(new Vector3(0, 1, 1), b.Position);
        Assert.Contains(b, scene.Roots);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
    }

    [Fact]
    public void SettingAPoseMarksTheSubtreeAsMovedByCodeButPhysicsWritesDoNot()
    {
        var root = new Node("root");
        var body = new Node("body", root);
        var leaf = new Node("leaf", body);
        // Clearing the flags first means that only the writes below can set them.
        foreach (var n in new[] { root, body, leaf })
            n.movedByCode = false;

        // The physics write still carries the leaf along to y = 2; only the flag stays untouched.
        body.SetWorldPoseFromPhysics(new Vector3(0, 2, 0), Quaternion.Identity);
        Assert.False(body.movedByCode);
        Assert.False(leaf.movedByCode);
        Near(new Vector3(0, 2, 0), leaf.Position);

        // Only the root is written, yet both descendants must be flagged. The leaf ends at (0, 2,
        // 1): z from the root, y from the body's earlier physics pose.
        root.LocalPosition = new Vector3(0, 0, 1);
        Assert.True(body.movedByCode);
        Assert.True(leaf.movedByCode);
        Near(new Vector3(0, 2, 1), leaf.Position);
    }

    public static TheoryData<float, float, float> EulerCases => new()
    {
        { 0, 0, 0 }, { 10, 20, 30 }, { 350, 45, 5 }, { 80, 190, 270 }, { 0, 180, 0 }, { 45, 0, 135 },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var back = Rotations.Euler(Rotations.ToEuler(q));
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // tested. Angles are not compared directly, since different triples can give one rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{Rotations.ToEuler(q)}");
        // z first, then x, then y: a point on +x goes up by z, then is turned by x and y.
        var expected = Vector3.Transform(
            Vector3.Transform(Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathF.PI / 180)),
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * MathF.PI / 180)),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * MathF.PI / 180));
        Near(expected, Vector3.Transform(Vector3.UnitX, q));
    }

    [Fact]
    public void LookRotationPointsForwardAndKeepsUpAsCloseAsItCan()
    {
        var q = Rotations.LookRotation(new Vector3(0, 0, -1), Vector3.UnitY);
        Near(new Vector3(0, 0, -1), Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));

        // This direction is neither unit length nor perpendicular to up. The result must face its
        // normalized form, and its up axis can only lean towards +y, so just the sign is checked.
        var tilted = Rotations.LookRotation(new Vector3(0, 1, 1), Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(0, 1, 1)), Vector3.Transform(Vector3.UnitZ, tilted));
        Assert.True(Vector3.Transform(Vector3.UnitY, tilted).Y > 0);

        // Forward and up are parallel here, which leaves the roll undetermined, so only the
        // forward direction is asserted.
        var straightUp = Rotations.LookRotation(Vector3.UnitY, Vector3.UnitY);
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, straightUp));
    }

    [Fact]
    public void LookupsWalkChildrenAndAncestorsAndSkipRemovedComponents()
    {
        var scene = new Scene();
        var root = scene.CreateNode("root");
        var mid = new Node("mid", root);
        var leaf = new Node("leaf", mid);
        // The leaf gets its marker before the root does, so the expected order of root then leaf
        // below follows the hierarchy and not the order of adding.
        var onLeaf = leaf.AddComponent<Marker>();
        var onRoot = root.AddComponent<Marker>();

        // Both searches begin at the node itself: mid has no marker and falls through to the root,
        // while leaf and root return their own.
        Assert.Same(onRoot, mid.GetInParent<Marker>());
        Assert.Same(onLeaf, leaf.GetInParent<Marker>());
        Assert.Same(onRoot, root.GetInChildren<Marker>());
        Assert.Same(onLeaf, mid.GetInChildren<Marker>());
        Assert.Equal(new[] { onRoot, onLeaf }, root.GetAllInChildren<Marker>());

        // Switching mid off hides its whole subtree, even from a search that starts at mid, unless
        // inactive nodes are asked for.
        mid.SetActive(false);
        Assert.Null(mid.GetInChildren<Marker>());
        Assert.Same(onLeaf, mid.GetInChildren<Marker>(includeInactive: true));
        Assert.Equal(new[] { onRoot }, scene.FindAll<Marker>());

        mid.SetActive(true);
        scene.Destroy(onRoot);
        // A frame runs after the destroy, so the lookups below see the scene once the removal has
        // been carried out.
        scene.Tick(1f / 60f);
        Assert.Null(root.Get<Marker>());
        Assert.Equal(new[] { onLeaf }, scene.FindAll<Marker>());
        // Searching by interface finds the component that implements it, and Single also fails if
        // the destroyed marker is still listed.
        Assert.Same(onLeaf, scene.FindAll<IMarker>().Single());
    }

    interface IMarker
    {
    }

    sealed class Marker : Component, IMarker
    {
    }

    [Fact]
    public void ClearKeepsOnlyNodesKeptAcrossLoads()
    {
        var scene = new Scene();
        var kept = scene.CreateNode("kept");
        var gone = scene.CreateNode("gone");
        // The node has to be registered before Clear, which removes the others.
        scene.KeepAcrossLoads(kept);
        scene.Clear();
        scene.Tick(1f / 60f);
        Assert.True(kept.IsPresent());
        Assert.False(gone.IsPresent());
        Assert.Null(scene.Find("gone"));
        Assert.Same(kept, scene.Find("kept"));
    }
}
