/*
 * Checks how input turns into movement of the player, on a CharacterRig whose headless host steps
 * the frames. The walking tests set a BeforeFrame callback that writes the input state, run some
 * frames, then read the position and, in most cases, the animator's speed value. The turning test
 * calls Move directly and runs no frames.
 */
using System.Numerics;
using Furrow.Engine.Input;

namespace Furrow.Game.Tests.Characters;

public class WalkingTests
{
    [Fact]
    public void The_player_walks_under_a_held_stick_turns_towards_the_walk_and_stops_at_the_edge_of_the_land()
    {
        var rig = new CharacterRig(landSize: 10f);
        rig.Player.StartGame();
        rig.Host.BeforeFrame = s => s.Input.SetKey(Key.Right, true);
        rig.Host.RunFor(0.25f);
        var x = rig.Player.Transform.Position.X;
        // A quarter of a second at full speed covers 0.25 of MoveSpeed, and the range allows for
        // whole frames.
        Assert.InRange(x, 0.2f * rig.Player.MoveSpeed, 0.3f * rig.Player.MoveSpeed);
        Assert.True(rig.Player.Forward.X > 0.9f);
        Assert.Equal(rig.Player.MoveSpeed, rig.Player.Animator!.Controller!.GetFloat(CharacterAnimator.c_moveSpeed), 3);

        rig.Host.RunFor(3f);
        var edge = rig.Player.Transform.Position;
        // The player stops just short of 5, half the land size of 10, and one more second with the
        // key held must not shift it.
        Assert.InRange(edge.X, 4f, 5f);
        Assert.Equal(0f, edge.Z, 2);
        rig.Host.RunFor(1f);
        Assert.Equal(edge.X, rig.Player.Transform.Position.X, 3);

        rig.Host.BeforeFrame = s => s.Input.SetKey(Key.Right, false);
        rig.Host.Step(2);
        Assert.Equal(0f, rig.Player.Animator.Controller.GetFloat(CharacterAnimator.c_moveSpeed));
    }

    [Fact]
    public void A_mouse_drag_is_a_virtual_stick_and_no_input_moves_the_player_while_it_cannot_move()
    {
        var rig = new CharacterRig(landSize: 20f);
        rig.Player.StartGame();
        rig.Host.BeforeFrame = s => s.Input.SetMouse(new Vector2(100f, 100f), true);
        rig.Host.Step();
        // The first frame pressed at (100, 100); moving 60 px up the screen from there walks the
        // player along world Z.
        rig.Host.BeforeFrame = s => s.Input.SetMouse(new Vector2(100f, 160f), true);
        rig.Host.RunFor(0.5f);
        var p = rig.Player.Transform.Position;
        Assert.True(p.Z > 0.4f * rig.Player.MoveSpeed, $"walked to {p}");
        Assert.Equal(0f, p.X, 2);

        // The callback still holds the mouse off centre, so the player stands still because of
        // CanMove and not for lack of input.
        rig.Player.CanMove = false;
        rig.Host.RunFor(0.5f);
        Assert.Equal(p, rig.Player.Transform.Position);
        Assert.Equal(0f, rig.Player.Animator!.Controller!.GetFloat(CharacterAnimator.c_moveSpeed));
    }

    [Fact]
    public void The_controls_stay_off_until_the_game_starts()
    {
        var rig = new CharacterRig(landSize: 20f);
        rig.Host.BeforeFrame = s => s.Input.SetKey(Key.Up, true);
        rig.Host.RunFor(0.5f);
        Assert.Equal(Vector3.Zero, rig.Player.Transform.Position);
        Assert.False(rig.Player.CanMove);
        rig.Player.StartGame();
        Assert.Equal(4.5f, rig.Player.AttractionZone!.Radius);
        rig.Host.RunFor(0.5f);
        Assert.True(rig.Player.Transform.Position.Z > 0f);
    }

    [Theory]
    [InlineData(0f, 1f, 0.7071f, 0.7071f)] // a quarter turn: half-way
    [InlineData(1f, 0f, 1f, 0f)] // already facing it
    [InlineData(-1f, 0f, -1f, 0f)] // straight back: half-way is no direction, so it faces the move
    public void Turning_blends_half_way_towards_the_move(float moveX, float moveZ, float expectedX, float expectedZ)
    {
        var rig = new CharacterRig(landSize: 20f);
        rig.Player.ModelPivot!.Rotation = Furrow.Engine.Mathematics.MathUtil.LookRotation(Vector3.UnitX, Vector3.UnitY);
        // From +X towards +Z the sum (1, 0) + (0, 1) normalises to 0.7071 on each axis; the step
        // length of 0.05 plays no part.
        rig.Player.Move(new Vector3(moveX, 0f, moveZ) * 0.05f, true);
        Assert.Equal(expectedX, rig.Player.Forward.X, 3);
        Assert.Equal(expectedZ, rig.Player.Forward.Z, 3);
    }
}
