/*
 * Checks how scene objects behave as a tree: placement in the world and under a parent, active
 * flags, component lookup, and copies made from templates. Each test builds its own engine through
 * NewEngine, so nothing carries over between tests. The first two reparenting tests start from the
 * same parent and child from Fixture and differ in the worldPositionStays flag. Positions and
 * directions go through Near, because rotations leave small rounding errors.
 */
using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;

namespace Reedwater.Engine.Tests.Core;

public class SceneGraphTests
{
    /// <summary>
    /// Largest distance at which two vectors still count as equal. It is absolute, so it suits the
    /// small coordinates used here.
    /// </summary>
    private const float Eps = 1e-4f;

    /// <summary>
    /// Compares by the length of the difference, so one check covers the three components together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Opens a world whose scene is built by an empty callback, so the tests have an active scene
    /// to put objects in and nothing else in it.
    /// </summary>
    private static GameEngine NewEngine()
    {
        var w = new World();
        w.Open(_ => { });
        return w.Engine;
    }

    // A parent away from the origin, turned a quarter about up and scaled by 2, with a child placed in the world.
    private static (SceneObject Parent, SceneObject Child) Fixture(GameEngine e)
    {
        var parent = new SceneObject(e, "parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathX.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject(e, "child");
        // The child has no parent yet, so these world values are its local values too. The test
        // that drops the world placement relies on that when it expects local (1, 2, 3).
        child.Transform.Position = new Vector3(1, 2, 3);
        child.Transform.Rotation = MathX.Euler(0, 45, 0);
        return (parent, child);
    }

    [Fact]
    public void Reparenting_keeping_the_world_placement_changes_the_local_values_only()
    {
        GameEngine e = NewEngine();
        (SceneObject parent, SceneObject child) = Fixture(e);

        child.Transform.SetParent(parent.Transform, worldPositionStays: true);

        Near(new Vector3(1, 2, 3), child.Transform.Position);
        Near(Vector3.Transform(MathX.Forward, MathX.Euler(0, 45, 0)), child.Transform.Forward);
        // The parent scales by 2, so a world scale of 1 means the child's local scale has become
        // 0.5.
        Near(Vector3.One, child.Transform.LossyScale);
        // Worked through: (1,2,3) less (10,0,0) is (-9,2,3), undoing the quarter turn gives
        // (-3,2,-9), and halving gives local (-1.5,1,-4.5).
        Near(parent.Transform.InverseTransformPoint(new Vector3(1, 2, 3)), child.Transform.LocalPosition);

        // The child now rides with its parent.
        parent.Transform.Position += new Vector3(0, 5, 0);
        Near(new Vector3(1, 7, 3), child.Transform.Position);
    }

    [Fact]
    public void Reparenting_dropping_the_world_placement_keeps_the_local_values()
    {
        GameEngine e = NewEngine();
        (SceneObject parent, SceneObject child) = Fixture(e);

        child.Transform.SetParent(parent.Transform, worldPositionStays: false);

        Near(new Vector3(1, 2, 3), child.Transform.LocalPosition);

        // Local (1,2,3) scaled by 2 and turned +90° about up maps x to -z and z to x: (6, 4, -2) from the parent.
        Near(new Vector3(16, 4, -2), child.Transform.Position);
        // Both turns are about the up axis, so they add: the parent's 90 and the child's own 45
        // make 135.
        Near(Vector3.Transform(MathX.Forward, MathX.Euler(0, 135, 0)), child.Transform.Forward);

        // Leaving the parent with the world placement kept has to turn the composed position into
        // the new local one. The object must also show up among the active scene's roots again.
        child.Transform.SetParent(null, worldPositionStays: true);
        Near(new Vector3(16, 4, -2), child.Transform.Position);
        Assert.Contains(child, e.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void A_child_follows_a_parent_moved_after_the_child_was_read_and_reparented()
    {
        GameEngine e = NewEngine();
        var a = new SceneObject(e, "a");
        var b = new SceneObject(e, "b");
        SceneObject c = a.AddChild("c", new Vector3(0, 1, 0));
        // The value is thrown away, but the read matters: a world position remembered here would
        // be out of date after the moves below, and the later checks would show it.
        _ = c.Transform.Position;
        b.Transform.Position = new Vector3(5, 0, 0);

        c.Transform.SetParent(b.Transform, worldPositionStays: false);
        // Local (0,1,0) is kept under the new parent at (5,0,0), giving (5,1,0).
        Near(new Vector3(5, 1, 0), c.Transform.Position);
        b.Transform.Rotation = MathX.Euler(0, 0, 90);
        // A quarter turn about z carries the child's offset (0,1,0) to (-1,0,0), so it lands at 5
        // - 1 = 4 on x although only the parent was touched.
        Near(new Vector3(4, 0, 0), c.Transform.Position);
    }

    [Fact]
    public void Children_keep_their_order_and_a_loop_in_the_tree_is_refused()
    {
        GameEngine e = NewEngine();
        var root = new SceneObject(e, "root");
        SceneObject first = root.AddChild("first");
        root.AddChild("second");
        SceneObject grandchild = first.AddChild("grandchild");

        // Children lists direct children in the order they were added, so the grandchild is
        // absent.
        Assert.Equal(["first", "second"], root.Transform.Children.Select(t => t.SceneObject.Name));
        Assert.Same(first.Transform, root.Transform.Find("first"));
        // Hanging root under its own grandchild would close a ring root, first, grandchild, root,
        // and a walk up the parents would then have no end.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(grandchild.Transform));
        // The refused call must leave the tree as it was, so the walk up from the grandchild still
        // ends at root.
        Assert.Same(root.Transform, grandchild.Transform.Root);
    }

    [Fact]
    public void Active_in_hierarchy_follows_the_own_flag_and_every_parent()
    {
        GameEngine e = NewEngine();
        var root = new SceneObject(e, "root");
        SceneObject mid = root.AddChild("mid");
        SceneObject leaf = mid.AddChild("leaf");

        mid.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        // Switching off a parent changes the derived state of the leaf, not its own flag. That
        // flag is what lets it come back later.
        Assert.True(leaf.ActiveSelf);

        // Root goes off before mid comes on, so the leaf stays inactive on account of a more
        // distant ancestor.
        root.SetActive(false);
        mid.SetActive(true);
        Assert.False(leaf.ActiveInHierarchy);

        root.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);

        // Moving under an inactive parent deactivates; moving out again reactivates.
        var off = new SceneObject(e, "off");
        off.SetActive(false);
        leaf.Transform.SetParent(off.Transform);
        Assert.False(leaf.ActiveInHierarchy);
        leaf.Transform.SetParent(null);
        Assert.True(leaf.ActiveInHierarchy);
    }

    [Fact]
    public void Typed_components_are_found_on_the_object_its_children_and_its_parents()
    {
        GameEngine e = NewEngine();
        var root = new SceneObject(e, "root");
        SceneObject mid = root.AddChild("mid");
        SceneObject leaf = mid.AddChild("leaf");
        Probe onRoot = root.AddComponent<Probe>();
        // A subtype on the leaf shows that asking for Probe also finds components derived from it.
        EarlyProbe onLeaf = leaf.AddComponent<EarlyProbe>();
        SceneObject hidden = root.AddChild("hidden");
        LateProbe onHidden = hidden.AddComponent<LateProbe>();
        hidden.SetActive(false);

        Assert.Same(onRoot, root.GetComponent<Probe>());
        Assert.Null(mid.GetComponent<Probe>());
        Assert.Same(onLeaf, mid.GetComponentInChildren<Probe>());
        // The upward search begins at the object itself: the leaf returns its own component, while
        // mid has none and goes on to root.
        Assert.Same(onLeaf, leaf.GetComponentInParent<Probe>());
        Assert.Same(onRoot, mid.GetComponentInParent<Probe>());
        Assert.Null(root.GetComponentInChildren<LateProbe>());
        Assert.Same(onHidden, root.GetComponentInChildren<LateProbe>(includeInactive: true));

        // The search fills a list owned by the caller, with root's own component ahead of the one
        // found deeper down.
        var all = new List<Probe>();
        root.GetComponentsInChildren(all);
        Assert.Equal([onRoot, onLeaf], all);
    }

    [Fact]
    public void A_live_component_wins_over_one_destroyed_this_frame()
    {
        GameEngine e = NewEngine();
        var obj = new SceneObject(e, "o");
        Probe old = obj.AddComponent<Probe>();

        e.Destroy(old);
        // Destroying takes effect later in the frame, so with no replacement the doomed component
        // is still returned.
        Assert.Same(old, obj.GetComponent<Probe>());
        Probe fresh = obj.AddComponent<Probe>();
        // The newer component was added second, so plain list order would return the old one.
        // Lookup has to prefer the live one.
        Assert.Same(fresh, obj.GetComponent<Probe>());

        // Running a frame completes the destruction and leaves one component on the object.
        e.Frame(0.02f);
        Assert.Same(fresh, Assert.Single(obj.Components));
    }

    [Fact]
    public void Templates_place_their_copy_in_the_world_or_locally_under_a_parent()
    {
        GameEngine e = NewEngine();
        var template = new Template("Pea", engine =>
        {
            var pea = new SceneObject(engine, "Pea") { Tag = "Pea" };
            // This offset shows which calls keep the template's own placement and which replace
            // it.
            pea.Transform.LocalPosition = new Vector3(0, 1, 0);
            pea.AddChild("Body", new Vector3(0, 0, 2));
            return pea;
        });
        var holder = new SceneObject(e, "holder");
        holder.Transform.Position = new Vector3(3, 0, 0);

        // The point is a world position even though a parent is given, so neither the holder's
        // (3,0,0) nor the template's (0,1,0) is added to it.
        SceneObject atPoint = e.Instantiate(template, new Vector3(5, 0, 5), Quaternion.Identity, holder.Transform);
        // Without a point the template's local offset holds under the parent: (3,0,0) plus (0,1,0)
        // is (3,1,0).
        SceneObject local = e.Instantiate(template, holder.Transform);
        SceneObject free = e.Instantiate(template);

        Near(new Vector3(5, 0, 5), atPoint.Transform.Position);
        Assert.Same(holder.Transform, atPoint.Transform.Parent);
        Near(new Vector3(3, 1, 0), local.Transform.Position);
        // With no parent the body sits at the root's (0,1,0) plus its own (0,0,2).
        Near(new Vector3(0, 1, 2), free.Transform.Find("Body")!.Position);
        Assert.NotSame(atPoint, local);
        Assert.Equal(2, holder.Transform.ChildCount);
    }
}
