/*
 * Checks Transform hierarchies: world position and rotation, reparenting, child order and world
 * matrices. Two tests use small fixed hierarchies with hand-worked numbers. The other two make
 * long random runs from a given seed, so a failure can be repeated, and compare the engine with a
 * simple model kept in the test. Each test constructs a HeadlessHost before its first GameObject.
 * The helpers at the end rebuild world values from local values and the Parent chain alone.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Scenes;

namespace Spellstroke.Engine.Tests.Core;

public class TransformTests
{
    [Fact]
    public void World_position_goes_through_parent_scale_and_rotation()
    {
        new HeadlessHost();
        var p = new GameObject("p");
        p.Transform.LocalPosition = new Vector3(1, 2, 0.5f);
        p.Transform.LocalRotation = 90;
        p.Transform.LocalScale = new Vector3(2, 2, 1);
        var c = new GameObject("c", parent: p.Transform);
        c.Transform.LocalPosition = new Vector3(1, 0, 0.25f);
        var w = c.Transform.Position;
        // The child's (1, 0) is scaled by 2 to (2, 0), turned 90 degrees to (0, 2), then moved by
        // the parent's (1, 2) to (1, 4). Z is a plain sum, 0.5 + 0.25.
        Assert.Equal(1f, w.X, 4);
        Assert.Equal(4f, w.Y, 4);
        Assert.Equal(0.75f, w.Z, 4);
        c.Transform.Position = new Vector3(3, 2, 1);
        // A world write undoes those steps in reverse: (3, 2) less (1, 2) is (2, 0), turned back
        // 90 degrees gives (0, -2), halved gives (0, -1); z is 1 - 0.5.
        Assert.Equal(new Vector3(0, -1, 0.5f), Round(c.Transform.LocalPosition));
        Assert.Equal(90f, c.Transform.Rotation, 3);
    }

    [Fact]
    public void Reparenting_keeps_world_position_and_moves_scene_and_activity()
    {
        new HeadlessHost();
        var p = new GameObject("p");
        p.Transform.Position = new Vector3(5, 5, 0);
        p.SetActive(false);
        var c = new GameObject("c");
        c.Transform.Position = new Vector3(1, 1, 0);
        c.Transform.SetParent(p.Transform);
        // The parent sits unturned and unscaled at (5, 5, 0), so holding the world position means
        // the local one had to become (-4, -4, 0).
        Assert.Equal(new Vector3(1, 1, 0), Round(c.Transform.Position));
        // The child itself was never switched off; it is inactive through its parent, which is why
        // detaching it below makes it active again.
        Assert.False(c.ActiveInHierarchy);
        Assert.DoesNotContain(c, c.Scene.Roots);
        Assert.Equal(0, c.Transform.GetSiblingIndex());
        c.Transform.SetParent(null);
        Assert.Contains(c, c.Scene.Roots);
        Assert.True(c.ActiveInHierarchy);
    }

    // Child order against a plain list model, over long random runs of moves, reparents and destroys: the child
    // list closes its holes lazily, so every read (index, count, enumeration, sibling index, find) is checked
    // after runs of writes of every kind.
    [Theory]
    [InlineData(1, 6)]
    [InlineData(2, 40)]
    [InlineData(3, 200)]
    public void Child_order_matches_a_plain_list_through_moves_reparents_and_destroys(int seed, int size)
    {
        new HeadlessHost();
        var rng = new System.Random(seed);
        var parents = new[] { new GameObject("a").Transform, new GameObject("b").Transform };
        var model = new[] { new List<Transform>(), new List<Transform>() };
        int made = 0;
        for (int step = 0; step < size * 30; step++)
        {
            int pi = rng.Next(2);
            var kids = model[pi];
            // Below half the size the step is forced to add. The smallest size is 6, so the other
            // cases run with at least 3 children and the random picks below never index an empty
            // list.
            switch (kids.Count < size / 2 ? 0 : rng.Next(8))
            {
                case 0:
                    var c = new GameObject("c" + made++, parent: parents[pi]).Transform;
                    kids.Add(c);
                    break;
                case 1 or 2:
                    var last = kids[rng.Next(kids.Count)];
                    last.SetAsLastSibling();
                    kids.Remove(last); kids.Add(last);
                    break;
                case 3:
                    var moved = kids[rng.Next(kids.Count)];
                    // Runs from -2 to Count + 2, so out-of-range targets are tried too. The model
                    // clamps after the removal: with 5 children and a target of 7, 4 remain and
                    // the child goes in at 4, the last place.
                    int to = rng.Next(-2, kids.Count + 3);
                    moved.SetSiblingIndex(to);
                    kids.Remove(moved); kids.Insert(Math.Clamp(to, 0, kids.Count), moved);
                    break;
                case 4:
                    var first = kids[rng.Next(kids.Count)];
                    first.SetAsFirstSibling();
                    kids.Remove(first); kids.Insert(0, first);
                    break;
                case 5:
                    var across = kids[rng.Next(kids.Count)];
                    across.SetParent(parents[1 - pi]);
                    // A child that changes parent is expected at the end of its new siblings, not
                    // at its old index.
                    kids.Remove(across); model[1 - pi].Add(across);
                    break;
                case 6:
                    var gone = kids[rng.Next(kids.Count)];
                    GameObject.DestroyImmediate(gone.GameObject);
                    kids.Remove(gone);
                    break;
                default:
                    var any = kids[rng.Next(kids.Count)];
                    Assert.Equal(kids.IndexOf(any), any.GetSiblingIndex());
                    // The running number in each name keeps names unique, so a search by name can
                    // match only this child.
                    Assert.Same(any, parents[pi].Find(any.Name));
                    break;
            }
            if (rng.Next(4) != 0) continue; // let writes pile up between reads
            for (int k = 0; k < 2; k++)
            {
                Assert.Equal(model[k].Count, parents[k].ChildCount);
                Assert.Equal(model[k], parents[k].Children);
                for (int i = 0; i < model[k].Count; i++)
                {
                    Assert.Same(model[k][i], parents[k].GetChild(i));
                    Assert.Equal(i, model[k][i].GetSiblingIndex());
                    Assert.Same(parents[k], model[k][i].Parent);
                }
            }
        }
    }

    // World reads against the matrices made fresh from every local value up the chain, bit for bit, over random
    // runs of local and world writes, reparents (world kept or not) and reads of parents before children: a
    // transform keeps its local matrix between changes, so a write that missed it would read stale here.
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void World_reads_match_a_fresh_product_through_writes_and_reparents(int seed, bool ui)
    {
        new HeadlessHost();
        var rng = new System.Random(seed);
        var all = new List<Transform>();
        for (int i = 0; i < 8; i++)
        {
            // Parents are drawn from transforms already made, so the start is one tree under t0;
            // later steps may detach branches into further roots.
            Transform? parent = i == 0 ? null : all[rng.Next(all.Count)];
            all.Add(new GameObject("t" + i, ui && i % 2 == 1 ? new Spellstroke.Engine.UI.RectTransform() : null, parent).Transform);
        }
        float R() => (float)(rng.NextDouble() * 8 - 4);
        for (int step = 0; step < 3000; step++)
        {
            var t = all[rng.Next(all.Count)];
            switch (rng.Next(8))
            {
                case 0: t.LocalPosition = new Vector3(R(), R(), R()); break;
                case 1: t.LocalRotation = R() * 90; break;
                case 2: t.LocalScale = new Vector3(R(), R(), 1); break;
                case 3: t.Position = new Vector3(R(), R(), R()); break;
                case 4: t.Rotation = R() * 45; break;
                case 5:
                    var to = all[rng.Next(all.Count)];
                    // Skipped when the target lies below t, since that would close the Parent
                    // chain into a loop and the helpers that walk it would not end. One time in
                    // three the new parent is null, which makes t a root.
                    if (!to.IsChildOf(t)) t.SetParent(rng.Next(3) == 0 ? null : to, worldPositionStays: rng.Next(2) == 0);
                    break;
                case 6: t.LocalScale = Vector3.One; t.LocalRotation = 0; break;
                default: _ = t.Parent?.Position; break; // a parent read first, then written below it
            }
            if (rng.Next(3) != 0) continue;
            foreach (var x in all)
            {
                // Compared with no tolerance, so the engine has to multiply in the same order as
                // the helpers; another grouping could differ in the last bits.
                Assert.Equal(FreshLocalToWorld(x), x.LocalToWorld);
                Assert.Equal(FreshPosition(x), x.Position);
            }
        }
    }

    /// <summary>
    /// Row-vector order: scale first, then rotation, then translation. Swapping factors would let
    /// the scale stretch the offset or the rotation swing it.
    /// </summary>
    private static Matrix3x2 FreshLocal(Transform t) =>
        Matrix3x2.CreateScale(t.LocalScale.X, t.LocalScale.Y) *
        Matrix3x2.CreateRotation(t.LocalRotation * MathF.PI / 180f) *
        Matrix3x2.CreateTranslation(t.LocalPosition.X, t.LocalPosition.Y);

    private static Matrix3x2 FreshLocalToWorld(Transform t)
    {
        var m = FreshLocal(t);
        // Each ancestor is multiplied on the right, nearest first and root last, so a point passes
        // through its own local matrix before its parent's.
        for (var p = t.Parent; p != null; p = p.Parent) m *= FreshLocal(p);
        return m;
    }

    private static Vector3 FreshPosition(Transform t)
    {
        // A root's position is its local one, returned as it is. Below a root, x and y go through
        // the parent's matrix while z only adds up along the chain, untouched by scale.
        if (t.Parent == null) return t.LocalPosition;
        float z = t.LocalPosition.Z;
        for (var p = t.Parent; p != null; p = p.Parent) z += p.LocalPosition.Z;
        var at = Vector2.Transform(new Vector2(t.LocalPosition.X, t.LocalPosition.Y), FreshLocalToWorld(t.Parent));
        return new Vector3(at, z);
    }

    /// <summary>
    /// Four decimals absorb the small error that turning by 90 degrees leaves in floats, so whole
    /// vectors can be compared for equality.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
