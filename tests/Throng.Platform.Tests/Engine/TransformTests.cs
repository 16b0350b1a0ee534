/*
 * Checks that positions, rotations and directions pass correctly between local and world space
 * through chains of parents. The tests build small hierarchies in a bare world, with no host and
 * no frames, so each result must be right as soon as it is read. Many use a quarter turn about Y,
 * which swaps the X and Z axes and so exposes a rotation that is skipped, doubled or applied the
 * wrong way round. Expected values are compared with a small tolerance for float rounding.
 */
using System.Numerics;

namespace Throng.Platform.Tests.Engine;

public sealed class TransformTests : IDisposable
{
    private static readonly Quaternion QuarterTurnAboutY = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

    private readonly ServicesScope _scope = new();
    private readonly World _world = new();

    public void Dispose() => _scope.Dispose();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation describe the same rotation, hence the absolute value. For unit
    /// quaternions the 0.9999 limit lets through a difference of about 1.6 degrees.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_goes_through_every_parent()
    {
        var grandparent = _world.CreateObject("grandparent").transform;
        grandparent.localPosition = new Vector3(1, 2, 3);
        grandparent.localRotation = QuarterTurnAboutY;
        grandparent.localScale = new Vector3(2, 2, 2);
        var parent = _world.CreateObject("parent", grandparent).transform;
        parent.localPosition = new Vector3(1, 0, 0);
        var child = _world.CreateObject("child", parent).transform;
        child.localPosition = new Vector3(0, 0, 1);
        child.localRotation = QuarterTurnAboutY;

        // A quarter turn about Y takes +X to -Z and +Z to +X; the scale doubles every offset.
        Near(new Vector3(1, 2, 1), parent.position);
        // In the grandparent's space the child sits at (1, 0, 0) + (0, 0, 1). Scaled that is (2,
        // 0, 2), turned (2, 0, -2), and adding (1, 2, 3) gives (3, 2, 1).
        Near(new Vector3(3, 2, 1), child.position);
        // The grandparent's and the child's own quarter turns add up to a half turn; the parent in
        // between adds none.
        Near(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), child.rotation);
        Near(new Vector3(0, 0, -1), child.forward);
        Near(new Vector3(1, 0, 0), parent.forward);
        Near(Vector3.UnitY, child.up);
        Near(new Vector3(0, 0, -1), parent.right);
        Near(child.position, parent.TransformPoint(new Vector3(0, 0, 1)));
        // The result keeps length 1 although the grandparent scales by 2: a direction is turned
        // but not scaled.
        Near(new Vector3(0, 0, -1), grandparent.TransformDirection(Vector3.UnitX));
    }

    [Fact]
    public void Setting_world_position_and_rotation_under_a_turned_parent_reads_back()
    {
        var parent = _world.CreateObject("parent").transform;
        parent.position = new Vector3(5, 0, 0);
        parent.rotation = QuarterTurnAboutY;
        var child = _world.CreateObject("child", parent).transform;

        child.position = new Vector3(5, 1, 2);
        child.rotation = Quaternion.Identity;

        Near(new Vector3(5, 1, 2), child.position);
        Near(Quaternion.Identity, child.rotation);
        // The world offset from the parent is (0, 1, 2). Undoing the quarter turn takes +Z to -X,
        // which gives (-2, 1, 0).
        Near(new Vector3(-2, 1, 0), child.localPosition);
    }

    /// <summary>
    /// The anchor stands at 10 and the item at 4. Keeping the world placement makes the local one 4
    /// - 10 = -6, while keeping the local one moves the item to 10 + 4 = 14.
    /// </summary>
    [Theory]
    [InlineData(true, 4f, 0f, 0f, -6f, 0f, 0f)]
    [InlineData(false, 14f, 0f, 0f, 4f, 0f, 0f)]
    public void Reparenting_keeps_either_the_world_or_the_local_placement(bool keepWorld,
        float worldX, float worldY, float worldZ, float localX, float localY, float localZ)
    {
        var anchor = _world.CreateObject("anchor").transform;
        anchor.position = new Vector3(10, 0, 0);
        var item = _world.CreateObject("item").transform;
        item.position = new Vector3(4, 0, 0);
        var before = item.rotation;

        item.SetParent(anchor, keepWorld);

        Near(new Vector3(worldX, worldY, worldZ), item.position);
        Near(new Vector3(localX, localY, localZ), item.localPosition);
        Near(before, item.rotation);
        Assert.Same(anchor, item.parent);
    }

    [Fact]
    public void A_cached_world_placement_follows_when_an_ancestor_moves_or_turns()
    {
        var root = _world.CreateObject("root").transform;
        var middle = _world.CreateObject("middle", root).transform;
        middle.localPosition = new Vector3(0, 0, 1);
        var leaf = _world.CreateObject("leaf", middle).transform;
        leaf.localPosition = new Vector3(0, 0, 1);
        // Reading here matters: it gives the leaf a computed placement that the later moves of its
        // ancestors must make out of date.
        Near(new Vector3(0, 0, 2), leaf.position);

        root.position = new Vector3(0, 5, 0);
        Near(new Vector3(0, 5, 2), leaf.position);
        root.rotation = QuarterTurnAboutY;
        Near(new Vector3(2, 5, 0), leaf.position);
        Near(Vector3.UnitX, leaf.forward);
        // Detaching with the default argument keeps the world placement, so the leaf stays put
        // although its chain no longer includes the root.
        middle.SetParent(null);
        Near(new Vector3(2, 5, 0), leaf.position);
        // The root is no longer an ancestor, so moving it must leave the leaf alone.
        root.position = Vector3.Zero;
        Near(new Vector3(2, 5, 0), leaf.position);
    }

    [Fact]
    public void Children_keep_their_order_and_a_moved_child_goes_last()
    {
        var parent = _world.CreateObject("parent").transform;
        var names = new[] { "a", "b", "c" };
        foreach (var n in names) _world.CreateObject(n, parent);

        // Detached and attached again, a loses its first place and joins behind b and c.
        parent.GetChild(0).SetParent(null);
        _world.Find("a")!.transform.SetParent(parent);

        Assert.Equal(["b", "c", "a"], Enumerable.Range(0, parent.childCount).Select(i => parent.GetChild(i).gameObject.name));
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused_and_logged()
    {
        var parent = _world.CreateObject("parent").transform;
        var child = _world.CreateObject("child", parent).transform;

        parent.SetParent(child);
        // Parenting to itself counts as the same kind of cycle. Each refusal logs one error and
        // leaves the hierarchy as it was, hence two errors.
        parent.SetParent(parent);

        Assert.Null(parent.parent);
        Assert.Same(parent, child.parent);
        Assert.Equal(2, _scope.Log.Entries.Count(e => e.Severity == Severity.Error));
    }

    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(10f, 0f, 0f)]
    [InlineData(-3f, 0f, -3f)]
    [InlineData(0f, 5f, 5f)]
    public void Look_at_turns_forward_towards_the_target(float x, float y, float z)
    {
        var eye = _world.CreateObject("eye").transform;
        eye.position = new Vector3(1, 1, 1);
        // The case values are offsets from the eye, which stands away from the origin so that a
        // target mistaken for a direction would fail.
        var target = new Vector3(1 + x, 1 + y, 1 + z);

        eye.LookAt(target);

        Near(Vector3.Normalize(target - eye.position), eye.forward);
        // Matching forward alone would still allow any roll about that axis; this rules out ending
        // upside down.
        Assert.True(eye.up.Y > 0f);
    }
}
