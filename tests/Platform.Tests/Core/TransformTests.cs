/*
 * Checks how transforms combine position, rotation and scale through parents, and how they stay
 * correct when an ancestor changes. Each test creates a HeadlessHost, builds a small hierarchy,
 * and compares world and local values through Near. Many steps read a value, move an ancestor and
 * read again, so a stale cached value makes them fail. The order of those reads and moves is
 * therefore part of the test and should not be rearranged.
 */
using System.Numerics;
using Engine;

namespace Platform.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance with a tolerance of 1e-4, because turning by 90 degrees goes through
    /// sines and cosines that leave small rounding errors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_values_compose_through_parents()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p").Transform;
        var child = new GameObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = QuaternionUtil.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        child.LocalPosition = new Vector3(0, 0, 1);

        // Yaw 90 turns forward (+Z) to the right (+X); scale doubles the offset.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        // The inverse undoes all three parts: (12, 0, 0) less the parent's position is (2, 0, 0),
        // turned back it is (0, 0, 2), and halved it is (0, 0, 1).
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position) / 1f with { });

        // The world offset (0, 4, 0) lies on the yaw axis, so the rotation leaves it alone and
        // only the scale of 2 divides it, giving a local Y of 2.
        child.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.LocalPosition);

        // Placing by world position after the parent (or the parent's parent) moved uses the
        // new placement, not the one the last placing saw.
        parent.Position = new Vector3(0, 0, 0);
        child.Position = new Vector3(0, 4, 0);
        Near(new Vector3(0, 2, 0), child.LocalPosition);
        var grand = new GameObject("g").Transform;
        // The new grandparent sits at the origin, so attaching changes no values. Raising it to Y
        // 10 lifts the parent as well, and a world Y of 14 is then 4 above the parent, or 2 in its
        // scaled space.
        parent.SetParent(grand, worldPositionStays: true);
        grand.Position = new Vector3(0, 10, 0);
        child.Position = new Vector3(0, 14, 0);
        Near(new Vector3(0, 2, 0), child.LocalPosition);
        Near(new Vector3(0, 14, 0), child.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_world_or_local_placement(bool keepWorld)
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").Transform;
        a.Position = new Vector3(5, 0, 0);
        var c = new GameObject("c").Transform;
        c.Position = new Vector3(1, 1, 1);

        // Keeping the world place makes the local X 1 - 5 = -4. Keeping the local place makes the
        // world X 5 + 1 = 6.
        c.SetParent(a, keepWorld);
        if (keepWorld)
        {
            Near(new Vector3(1, 1, 1), c.Position);
            Near(new Vector3(-4, 1, 1), c.LocalPosition);
        }
        else
        {
            Near(new Vector3(1, 1, 1), c.LocalPosition);
            Near(new Vector3(6, 1, 1), c.Position);
        }
    }

    [Fact]
    public void Sibling_order_and_cycles()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root").Transform;
        var kids = Enumerable.Range(0, 3).Select(i => new GameObject("k" + i).Transform).ToList();
        kids.ForEach(k => k.SetParent(root));
        kids[2].SetAsFirstSibling();
        Assert.Equal(["k2", "k0", "k1"], Enumerable.Range(0, 3).Select(i => root.GetChild(i).GameObject.Name));
        Assert.Equal(2, kids[1].GetSiblingIndex());
        // The first kid is already a child of root, so this would close a loop. The checks after
        // it show that the refused call left the hierarchy as it was.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(kids[0]));
        Assert.Same(kids[0], root.Find("k0"));
        // The kids were moved under root, which leaves root as the first root object of the scene.
        Assert.Equal(0, SceneManager.ActiveScene.RootIndexOf(root.GameObject));
    }

    [Fact]
    public void A_deep_part_read_before_its_ancestors_move_follows_them_and_reports_the_change()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root").Transform;
        var mid = new GameObject("mid").Transform;
        var tip = new GameObject("tip").Transform;
        var other = new GameObject("other").Transform;
        mid.SetParent(root, worldPositionStays: false);
        tip.SetParent(mid, worldPositionStays: false);
        other.SetParent(root, worldPositionStays: false);
        mid.LocalPosition = new Vector3(0, 1, 0);
        tip.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(0, 1, 1), tip.Position);
        // The flag stays set until it is cleared by hand, and reading a position does not clear
        // it. Both flags are reset here so that the later checks see only the changes that follow.
        tip.HasChanged = false;
        other.HasChanged = false;
        Assert.False(tip.HasChanged);

        // Cached values below must not survive a change two levels up, read from any level.
        root.Rotation = QuaternionUtil.Euler(0, 90, 0);
        root.Position = new Vector3(5, 0, 0);
        Assert.True(tip.HasChanged);
        // The turn carries the tip's offset (0, 0, 1) to (1, 0, 0) and leaves the mid's height
        // alone, so the sum with the root at X 5 is (6, 1, 0).
        Near(new Vector3(6, 1, 0), tip.Position);
        Near(Vector3.UnitX, tip.Forward);
        Assert.True(tip.HasChanged);

        tip.HasChanged = false;
        mid.LocalScale = new Vector3(2, 2, 2);
        Assert.True(tip.HasChanged);
        // Scaling the mid doubles the tip's offset from it, so X becomes 5 + 2 = 7.
        Near(new Vector3(7, 1, 0), tip.Position);
        Near(new Vector3(2, 2, 2), tip.LossyScale);

        // A change beside it is not a change of its placement; its own change is.
        tip.HasChanged = false;
        other.LocalPosition = Vector3.One;
        Assert.False(tip.HasChanged);
        tip.LocalPosition = Vector3.Zero;
        Assert.True(tip.HasChanged);
        Near(new Vector3(5, 1, 0), tip.Position);
    }

    [Fact]
    public void A_child_of_a_holder_at_the_origin_follows_the_holder_once_it_or_its_parent_moves()
    {
        using var host = new HeadlessHost();
        var top = new GameObject("top").Transform;
        var holder = new GameObject("holder").Transform;
        var unit = new GameObject("unit").Transform;
        holder.SetParent(top, worldPositionStays: false);
        unit.SetParent(holder, worldPositionStays: false);
        var turn = QuaternionUtil.Euler(0, 90, 0);
        // Holder and top are still at the origin, unturned and unscaled, so world and local values
        // must agree here.
        unit.Position = new Vector3(1, 2, 3);
        unit.Rotation = turn;
        Near(new Vector3(1, 2, 3), unit.LocalPosition);
        Near(new Vector3(1, 2, 3), unit.LocalToWorldMatrix.Translation);

        // The holder moves, then its parent turns: both are seen by reads and placements after.
        holder.LocalPosition = new Vector3(10, 0, 0);
        Near(new Vector3(11, 2, 3), unit.Position);
        unit.Position = Vector3.Zero;
        Near(new Vector3(-10, 0, 0), unit.LocalPosition);
        // The unit stands on the axis of the turn and so keeps its place. Its own 90 degrees and
        // the 90 of the top add up to 180, which points forward along -Z.
        top.Rotation = turn;
        Near(Vector3.Zero, unit.Position);
        Near(new Vector3(0, 0, -1), Vector3.Transform(Vector3.UnitZ, unit.Rotation));
        Near(new Vector3(0, 0, -1), unit.Forward);

        // Back at the origin unturned, the unit's local values are its world values again.
        top.Rotation = Quaternion.Identity;
        holder.LocalPosition = Vector3.Zero;
        // The local X of -10 was set while the holder stood at 10 and has been kept since, so it
        // now shows up as the world X.
        Near(new Vector3(-10, 0, 0), unit.Position);
        Near(new Vector3(-10, 0, 0), unit.LocalToWorldMatrix.Translation);
        Near(Vector3.UnitX, unit.Forward);
        unit.Position = new Vector3(4, 0, 0);
        Near(new Vector3(4, 0, 0), unit.LocalPosition);
    }
}
