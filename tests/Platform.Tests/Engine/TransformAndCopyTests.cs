/*
 * Checks transforms, their place in the hierarchy, and the copying of objects through templates.
 * The transform tests set poses by hand and compare them with worked-out world values, using Near
 * where rounding gets in the way. The template tests make a copy from an existing object or from a
 * builder, then look at its name, its place and where its references point.
 */
using System.Numerics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Tests.Engine;

public class TransformAndCopyTests
{
    /// <summary>
    /// Compares by distance, since rotations leave small rounding errors that an exact comparison
    /// would trip over.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_follows_the_parent_and_reparenting_keeps_it()
    {
        using var t = new TestRuntime();
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Rotations.FromEuler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c", parent).Transform;
        // Scaled by 2 this becomes (0, 0, 2), the yaw turns it to (2, 0, 0), and the parent's
        // position brings it to (12, 0, 0).
        child.LocalPosition = new Vector3(0, 0, 1);

        // yaw +90 turns forward (+Z) to the right (+X)
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);

        child.SetParent(null);
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        // With no parent left to supply the scale, the child's own scale has to become 2 to keep
        // its world size.
        Near(new Vector3(2, 2, 2), child.LocalScale);
    }

    [Fact]
    public void Look_at_rotate_around_and_euler_angles()
    {
        using var t = new TestRuntime();
        var tr = new SceneObject("a").Transform;
        tr.LookAt(new Vector3(0, 0, -5));
        Near(-Vector3.UnitZ, tr.Forward);
        Near(Vector3.UnitY, tr.Up);

        tr.Position = new Vector3(1, 0, 0);
        tr.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        // A positive turn about Y takes +Z to +X, and so +X to -Z.
        Near(new Vector3(0, 0, -1), tr.Position);

        tr.EulerAngles = new Vector3(30, 45, 10);
        Near(new Vector3(30, 45, 10), tr.EulerAngles);
    }

    [Fact]
    public void Sibling_order_can_be_changed()
    {
        using var t = new TestRuntime();
        var p = new SceneObject("p").Transform;
        var a = new SceneObject("a", p).Transform;
        var b = new SceneObject("b", p).Transform;
        var c = new SceneObject("c", p).Transform;
        // From a, b, c the three moves give c, a, b, then c, b, a, then b, c, a.
        c.SetAsFirstSibling();
        a.SetAsLastSibling();
        b.SetSiblingIndex(0);
        Assert.Equal(new[] { "b", "c", "a" }, p.Children.Select(x => x.Name));
        Assert.Equal(2, a.GetSiblingIndex());
        // A parent cannot be put under its own child; that would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => p.SetParent(a));
    }

    /// <summary>
    /// Holds the kinds of link a copy has to sort out: a reference into its own tree, a list of
    /// such references, one to an object outside, and an event listener.
    /// </summary>
    private sealed class Wiring : Behaviour
    {
        public Transform? Target;
        public List<SceneObject> Parts = new();
        public SceneObject? Outside;
        public readonly GameEvent Clicked = new();
        public int Clicks;
        public void Count() => Clicks++;
    }

    [Fact]
    public void Copies_are_named_clone_and_point_into_their_own_tree()
    {
        using var t = new TestRuntime();
        var outside = new SceneObject("outside");
        var pattern = new SceneObject("Coin");
        var child = new SceneObject("shine", pattern.Transform);
        var w = pattern.AddComponent<Wiring>();
        w.Target = child.Transform;
        w.Parts.Add(child);
        w.Outside = outside;
        // The listener is bound to the pattern's own component; in the copy it must be bound to
        // the copy's component.
        w.Clicked.AddListener(w.Count);

        var copy = Template.FromObject(pattern).Create(new Vector3(1, 2, 3), Quaternion.Identity);
        var cw = copy.GetComponent<Wiring>()!;
        Assert.Equal("Coin(Clone)", copy.Name);
        Assert.Equal("Coin", Template.StripCloneSuffix(copy.Name));
        Assert.Same(copy.Transform.GetChild(0), cw.Target);
        Assert.Same(copy.Transform.GetChild(0).SceneObject, cw.Parts[0]);
        // An object outside the copied tree is not duplicated; both copies share it.
        Assert.Same(outside, cw.Outside);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);

        cw.Clicked.Invoke();
        Assert.Equal(1, cw.Clicks);
        // Zero here shows that the copy's event no longer reaches the pattern.
        Assert.Equal(0, w.Clicks);
    }

    [Fact]
    public void Builder_templates_name_copies_and_place_them_under_a_parent()
    {
        using var t = new TestRuntime();
        var parent = new SceneObject("root").Transform;
        // The name given by the builder is replaced by the template's name with the clone suffix.
        var template = Template.FromBuilder("Tree", p => new SceneObject("ignored", p));
        var copy = template.Create(parent);
        Assert.Equal("Tree(Clone)", copy.Name);
        Assert.Same(parent, copy.Transform.Parent);
    }
}
