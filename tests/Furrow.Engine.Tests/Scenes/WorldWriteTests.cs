/*
 * Checks that writing a world position converts it through the parents' placement at that moment.
 * Each case writes a goal, moves either the parent or the grandparent, and writes the same goal
 * again.
 */
using System.Numerics;
using Furrow.Engine.Mathematics;

namespace Furrow.Engine.Tests.Scenes;

/// <summary>World positions written under parents that move between the writes land where asked.</summary>
public sealed class WorldWriteTests
{
    [Theory]
    [InlineData("parent")]
    [InlineData("grandparent")]
    public void A_world_position_write_uses_the_parents_current_placement(string moved)
    {
        var t = new TestScene();
        var grandparent = t.Create("g");
        var parent = t.Scene.CreateObject("p", grandparent.Transform);
        var child = t.Scene.CreateObject("c", parent.Transform);
        parent.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        parent.Transform.LocalRotation = MathUtil.Euler(0f, 90f, 0f);

        var goal = new Vector3(1f, 2f, 3f);
        // This write and the read after it use the chain before it moves, so a placement
        // remembered from here would spoil the second write.
        child.Transform.Position = goal;
        AssertNear(goal, child.Transform.Position);

        var mover = moved == "parent" ? parent.Transform : grandparent.Transform;
        mover.LocalPosition += new Vector3(0f, 0f, 5f);
        mover.LocalRotation = MathUtil.Euler(0f, 30f, 0f);
        mover.LocalScale = new Vector3(2f, 2f, 2f);
        // The move carried the child away from the goal, so the same world value now needs a
        // different local position.
        child.Transform.Position = goal;
        AssertNear(goal, child.Transform.Position);
        // Converting to local and back must cancel out under the new rotation and scale.
        AssertNear(goal, parent.Transform.TransformPoint(parent.Transform.InverseTransformPoint(goal)));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1E-4f, $"expected {expected}, got {actual}");
}
