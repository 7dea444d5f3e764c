/*
 * Covers the transform tree: lookup by path, world and local poses, parent changes, component
 * searches, and the copying of whole hierarchies. The tests set a pose or a link on one side of
 * the tree and read the result from the other, with positions compared within a small tolerance.
 * The copying test starts from a template, whose components don't awake until a copy of it is
 * placed in the scene.
 */
using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Tests.Scenes;

public class HierarchyTests
{
    [Fact]
    public void Find_by_path_walks_child_names()
    {
        var t = new TestScene();
        var root = t.Create("Root");
        var bg = t.Scene.CreateObject("Background", root.Transform);
        var icon = t.Scene.CreateObject("IconField", bg.Transform);

        Assert.Same(icon.Transform, root.Transform.Find("Background/IconField"));
        Assert.Same(bg.Transform, root.Transform.Find("Background"));
        Assert.Null(root.Transform.Find("Background/Missing"));
        // Each path segment is matched against direct children, so a grandchild can't be found by
        // its bare name.
        Assert.Null(root.Transform.Find("IconField"));
    }

    [Fact]
    public void World_position_follows_parent_rotation_and_scale()
    {
        var t = new TestScene();
        var parent = t.Create("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = t.Scene.CreateObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // The local offset (0, 0, 1) is scaled by 2 to (0, 0, 2), turned 90 degrees about y to (2,
        // 0, 0), then moved by the parent's position to (12, 0, 0).
        AssertClose(new Vector3(12, 0, 0), child.Transform.Position);
        AssertClose(Vector3.UnitX, child.Transform.Forward);

        child.Transform.Position = new Vector3(10, 4, 0);
        // The way back undoes these in reverse: (10, 4, 0) less the parent's position is (0, 4,
        // 0), the turn about y leaves it alone, and dividing by 2 gives (0, 2, 0).
        AssertClose(new Vector3(0, 2, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_by_default()
    {
        var t = new TestScene();
        var a = t.Create("a");
        a.Transform.Position = new Vector3(1, 2, 3);
        var b = t.Create("b");
        b.Transform.Position = new Vector3(5, 0, 0);
        b.Transform.Rotation = MathUtil.Euler(0, 45, 0);

        a.Transform.SetParent(b.Transform);
        AssertClose(new Vector3(1, 2, 3), a.Transform.Position);
        a.Transform.SetParent(null, false);
        Assert.Contains(a, t.Scene.RootObjects);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 135, 0)]
    [InlineData(10, 200, 30)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        var back = MathUtil.ToEuler(q);
        // The rotations are compared, not the angles, because different angle triples can describe
        // one rotation; 200 degrees about y may come back as -160.
        Assert.True(MathUtil.Angle(q, MathUtil.Euler(back)) < 0.05f, $"{back}");
    }

    [Fact]
    public void Component_lookups_respect_inactive_children()
    {
        var t = new TestScene();
        var root = t.Create("root");
        var hidden = t.Scene.CreateObject("hidden", root.Transform);
        hidden.AddComponent<Marker>();
        hidden.SetActive(false);

        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.NotNull(root.GetComponentInChildren<Marker>(includeInactive: true));
        // The upward search begins at the object itself, so the marker on the inactive object is
        // found from there without a flag.
        Assert.Same(root.GetComponentInChildren<Marker>(true), hidden.GetComponentInParent<Marker>());
    }

    [Fact]
    public void Instantiate_copies_the_hierarchy_and_remaps_inner_references()
    {
        var t = new TestScene();
        var template = GameObject.CreateTemplate(t.Scene, "Template");
        var part = t.Scene.CreateObject("Part", template.Transform);
        var holder = template.AddComponent<Holder>();
        holder.Target = part.Transform;
        holder.Outside = t.Create("Outside").Transform;
        holder.Values = [1, 2];
        holder.Changed += () => { };

        // A template is inactive, so adding the holder to it runs no Awake. The copy awakes once,
        // and its count shows that the template's state was not touched.
        Assert.False(template.ActiveInHierarchy);
        Assert.Equal(0, holder.AwakeCount);

        var copy = t.Scene.Instantiate(template);
        var copyHolder = copy.GetComponent<Holder>()!;
        Assert.NotSame(holder, copyHolder);
        // A reference to something inside the template is redirected to the matching part of the
        // copy, while Outside, which lies beyond it, stays shared. The list is duplicated, and
        // event subscribers are dropped, so the copy doesn't call handlers registered on the
        // template.
        Assert.Same(copy.Transform.Find("Part"), copyHolder.Target);
        Assert.Same(holder.Outside, copyHolder.Outside);
        Assert.NotSame(holder.Values, copyHolder.Values);
        Assert.Equal(holder.Values, copyHolder.Values);
        Assert.False(copyHolder.HasSubscribers);
        Assert.Equal(1, copyHolder.AwakeCount);
        Assert.Equal(0, holder.AwakeCount);
        Assert.True(copy.ActiveInHierarchy);
    }

    private sealed class Marker : Behaviour;

    private sealed class Holder : Behaviour
    {
        public Transform? Target { get; set; }

        public Transform? Outside { get; set; }

        public List<int> Values { get; set; } = [];

        public int AwakeCount { get; private set; }

        public bool HasSubscribers => Changed is not null;

        public event Action? Changed;

        protected override void Awake() => AwakeCount++;
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1E-4f, $"expected {expected}, got {actual}");
}
