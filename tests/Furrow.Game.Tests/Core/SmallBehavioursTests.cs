/*
 * Tests small transform and canvas behaviours in a running scene. Mover and Turner disturb the
 * target or the parent in every frame, and after each step the tests compare world-space results,
 * so a behaviour that acted too early in the frame or in local space would be caught. AutoRotate
 * is measured over one second of frames, while BlackVeil has to work on being added, before any
 * frame runs.
 */
using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;

namespace Furrow.Game.Tests.Core;

public class SmallBehavioursTests
{
    /// <summary>Moves its object by a fixed step every frame, as a walking target does.</summary>
    private sealed class Mover : Behaviour
    {
        public Vector3 Step;

        protected override void Update() => Transform.Position += Step;
    }

    /// <summary>Turns its object about the world's up by a fixed angle every frame.</summary>
    private sealed class Turner : Behaviour
    {
        protected override void Update() => Transform.Rotation = MathUtil.Euler(0f, 7f, 0f) * Transform.Rotation;
    }

    /// <summary>
    /// Compares by distance, since chained rotations and parent transforms leave rounding errors
    /// that exact equality would reject.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1E-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Four frames of 0.25 s at 10 degrees a second give a turn of 10 degrees. The sign is tilted
    /// first, so that its own up axis differs from the world's.
    /// </summary>
    [Fact]
    public void AutoRotate_turns_ten_degrees_a_second_about_its_own_tilted_up_axis()
    {
        var rig = new GameRig(frameTime: 0.25f);
        var spinner = rig.Scene.CreateObject("Sign");
        spinner.Transform.Rotation = MathUtil.Euler(30f, 0f, 0f);
        var up = spinner.Transform.Up;
        var forward = spinner.Transform.Forward;
        var spin = spinner.AddComponent<AutoRotate>();
        Assert.Equal(10f, spin.m_rotationSpeed);

        rig.Host.Step(4); // one second
        AssertClose(up, spinner.Transform.Up);
        var turned = spinner.Transform.Forward;
        // Rounding can push the dot product of two unit vectors slightly past 1, where Acos
        // returns NaN, hence the clamp.
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(forward, turned), -1f, 1f)) * (180f / MathF.PI);
        Assert.Equal(10f, angle, 2);
        // A turn about the object's up axis keeps forward perpendicular to it, so the change has
        // no part along up. A turn about the world's up would.
        Assert.True(Math.Abs(Vector3.Dot(turned - forward, up)) < 1E-4f, "the forward left the plane across the tilted up axis");
    }

    /// <summary>
    /// Target and parent both change during Update, so the follower must place itself after both or
    /// it would lag behind by a frame.
    /// </summary>
    [Fact]
    public void LockOnTransform_follows_a_moving_target_in_the_same_frame_with_a_world_offset_under_any_parent()
    {
        var rig = new GameRig();
        var target = rig.Scene.CreateObject("Hen");
        target.Transform.Position = new Vector3(1f, 0f, 2f);
        target.AddComponent<Mover>().Step = new Vector3(0.1f, 0f, 0f);
        var parent = rig.Scene.CreateObject("Element");
        parent.Transform.Position = new Vector3(-5f, 1f, 3f);
        parent.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
        // With the parent moved, turned and scaled, an offset applied in local space would land
        // somewhere else than 1.6 above the target.
        parent.Transform.LocalScale = new Vector3(2f);
        parent.AddComponent<Turner>();
        var picto = rig.Scene.CreateObject("Picto", parent.Transform);
        var follow = picto.AddComponent<LockOnTransform>();
        follow.Target = target.Transform;
        follow.Offset = new Vector3(0f, 1.6f, 0f);

        for (var frame = 0; frame < 5; frame++)
        {
            rig.Host.Step();
            AssertClose(target.Transform.Position + follow.Offset, picto.Transform.Position);
        }

        // Proves that the target really moved: from 1, five steps of 0.1 lead to 1.5.
        Assert.Equal(1.5f, target.Transform.Position.X, 3);
    }

    [Fact]
    public void LockRotation_keeps_a_child_of_a_turning_parent_at_its_world_orientation()
    {
        var rig = new GameRig();
        var parent = rig.Scene.CreateObject("Cart");
        parent.AddComponent<Turner>();
        var child = rig.Scene.CreateObject("Label", parent.Transform);
        child.AddComponent<LockRotation>().Rotation = new Vector3(20f, 45f, 0f);
        var expected = MathUtil.Euler(20f, 45f, 0f);

        for (var frame = 0; frame < 10; frame++)
        {
            rig.Host.Step();
            // A quaternion and its negation describe the same orientation, so the absolute value
            // of the dot product is compared with 1.
            Assert.True(MathF.Abs(Quaternion.Dot(expected, child.Transform.Rotation)) > 0.9999f, $"frame {frame}: {child.Transform.Rotation}");
        }

        // Under a parent that stood still the child would keep its orientation without any help,
        // and the loop above would prove nothing.
        Assert.False(MathF.Abs(Quaternion.Dot(Quaternion.Identity, parent.Transform.Rotation)) > 0.9999f, "the parent did not turn");
    }

    [Fact]
    public void BlackVeil_makes_its_canvas_group_opaque_at_creation()
    {
        var rig = new GameRig();
        var veil = rig.Scene.CreateObject("BlackVeil");
        var group = veil.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        // The canvas group is already present, because BlackVeil looks for it while being added.
        // No frame is stepped before the check.
        veil.AddComponent<BlackVeil>();
        Assert.Equal(1f, group.Alpha);

        // Without a canvas group there is nothing to make opaque: a warning, no failure.
        rig.Scene.CreateObject("Bare").AddComponent<BlackVeil>();
        Assert.Contains(rig.Log.Messages, m => m.Contains("[BlackVeil] Bare has no canvas group", StringComparison.Ordinal));
    }
}
