/*
 * Checks how a character's tools, work animation and guide arrow answer the actions it is given,
 * on a small scene built by CharacterRig. Each test makes its own rig, so nothing carries over
 * from one to the next. The tests call the character's components directly, then step the host
 * wherever the result is only expected once a frame has run. Tools are compared by instance as
 * well as by name, because putting one away and taking it out again must reuse the same object.
 */
using System.Numerics;
using Furrow.Engine.Physics;
using Furrow.Engine.Scenes;

namespace Furrow.Game.Tests.Characters;

public class EquipmentTests
{
    /// <summary>
    /// Records the calls instead of losing health, so a test can compare the amounts, the character
    /// credited and the order of the hits in one go.
    /// </summary>
    private sealed class Block : Behaviour, IMineableBlock
    {
        public List<(int Amount, Character Who)> Hits { get; } = [];

        public void Mine(int amount, Vector3 workingPoint, Vector3 ownerPosition, Character character) => Hits.Add((amount, character));
    }

    [Theory]
    [InlineData(ActionList.Seed, false)]
    [InlineData(ActionList.Water, true)]
    [InlineData(ActionList.Mine, false)]
    public void Equipping_shows_the_actions_tool_in_the_right_hand_and_unequipping_hides_that_actions_tools_until_shown_again(ActionList action, bool special)
    {
        var rig = new CharacterRig();
        var tools = rig.Player.Tools!;
        tools.EquipActionTool(action, special);
        // A second action's tool is taken out while the first is still held: the list keeps both
        // in the order they were equipped, which the indexes 0 and 1 below rely on.
        tools.EquipActionTool(ActionList.Mow, false);
        Assert.Equal(2, tools.EquipedTools.Count);
        var tool = tools.EquipedTools[0];
        // The special flag only changes the name looked for: Water with true gives
        // ToolWaterSpecial, Seed with false gives ToolSeed.
        Assert.Equal("Tool" + action + (special ? "Special" : string.Empty), tool.Name);
        Assert.Equal(CharacterPrefabs.c_rightHand, tool.Transform.Parent!.GameObject.GetComponent<ToolDummy>()!.Slot);
        Assert.Equal(Vector3.Zero, tool.Transform.LocalPosition);
        Assert.Same(rig.Player.Transform, tool.Owner);

        // Putting one action's tool away leaves the tool of the other action in the hand.
        var mow = tools.EquipedTools[1];
        tools.UnequipActionTool(action);
        Assert.Same(mow, Assert.Single(tools.EquipedTools));
        // The list of equipped tools is already shorter right after the call; the object's own
        // active state is only checked after a frame.
        rig.Host.Step();
        Assert.False(tool.GameObject.ActiveSelf);
        Assert.True(mow.GameObject.ActiveSelf);
        tools.UnequipActionTool(ActionList.Mow);
        Assert.Empty(tools.EquipedTools);
        rig.Host.Step();
        Assert.False(mow.GameObject.ActiveSelf);

        // The next action showing the same tool shows the hidden one again, in the hand; another tool is its own.
        tools.EquipActionTool(ActionList.Mow, false);
        // The same instance must come back, not a fresh copy, or hidden tools would pile up with
        // every change of action.
        Assert.Same(mow, Assert.Single(tools.EquipedTools));
        Assert.True(mow.GameObject.ActiveInHierarchy);
        Assert.Equal(CharacterPrefabs.c_rightHand, mow.Transform.Parent!.GameObject.GetComponent<ToolDummy>()!.Slot);
        Assert.False(tool.GameObject.ActiveSelf);

        // The hidden tools go with their character.
        rig.Scene.Destroy(rig.Player.GameObject);
        // Destruction is carried out during the frame, so IsDestroyed can only be read after a
        // step.
        rig.Host.Step();
        Assert.True(tool.GameObject.IsDestroyed);
        Assert.True(mow.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_tool_mines_one_per_hit_three_for_the_player_in_special_mode_and_ignores_other_things()
    {
        var rig = new CharacterRig();
        var worker = rig.AddWorker("stone");
        var block = rig.Scene.CreateObject("Block");
        var blockCollider = block.AddComponent<BoxCollider>();
        // The recorder sits on the same object as the collider; the wall below has a collider but
        // no block, so hitting it must add nothing.
        var stone = block.AddComponent<Block>();
        var wall = rig.Scene.CreateObject("Wall").AddComponent<BoxCollider>();

        rig.Player.Tools!.EquipActionTool(ActionList.Mine, false);
        worker.Tools!.EquipActionTool(ActionList.Mine, false);
        var playerTool = rig.Player.Tools.EquipedTools.Single();
        var workerTool = worker.Tools.EquipedTools.Single();

        playerTool.Hit(blockCollider);
        rig.Roster.AddSpecialTime();
        playerTool.Hit(blockCollider);
        // The special time is still running here, yet the worker mines 1: the threefold amount
        // belongs to the player alone.
        workerTool.Hit(blockCollider);
        playerTool.Hit(wall);
        Assert.Equal([(1, (Character)rig.Player), (3, rig.Player), (1, worker)], stone.Hits);
    }

    [Fact]
    public void The_top_layer_plays_the_work_motion_and_the_pose_swings_the_arm_with_it()
    {
        var rig = new CharacterRig();
        var animator = rig.Player.Animator!;
        var controller = animator.Controller!;
        var pose = controller.GetComponent<CharacterPose>()!;
        // One frame lets the pose settle, so the arm's rest angles can be compared with the end of
        // the test.
        rig.Host.Step();
        var rest = pose.RightArmEuler;

        animator.StartAction(ActionList.Seed);
        Assert.Equal(1f, controller.GetLayerWeight(CharacterAnimator.c_topLayer));
        Assert.Equal("Sowing", controller.GetCurrentStateName(CharacterAnimator.c_topLayer));
        rig.Host.RunFor(0.3f);
        Assert.NotEqual(rest, pose.RightArmEuler);

        animator.StartAction(ActionList.Mine);
        Assert.Equal("Cutting", controller.GetCurrentStateName(CharacterAnimator.c_topLayer));
        // Trade has no motion that replaces the top layer's, so the mining motion stays on.
        animator.StartAction(ActionList.Trade);
        Assert.Equal("Cutting", controller.GetCurrentStateName(CharacterAnimator.c_topLayer));

        // The mining ends first: the layer goes back to the sowing still running, then stops with it.
        animator.ClearTopAnimation(ActionList.Mine);
        Assert.Equal(1f, controller.GetLayerWeight(CharacterAnimator.c_topLayer));
        Assert.Equal("Sowing", controller.GetCurrentStateName(CharacterAnimator.c_topLayer));
        // Ending an action that put nothing on the layer must not switch it off while the sowing
        // still runs.
        animator.ClearTopAnimation(ActionList.Trade);
        Assert.Equal(1f, controller.GetLayerWeight(CharacterAnimator.c_topLayer));
        animator.ClearTopAnimation(ActionList.Seed);
        rig.Host.Step();
        Assert.Equal(0f, controller.GetLayerWeight(CharacterAnimator.c_topLayer));
        Assert.Equal(rest, pose.RightArmEuler);
        // The work motion may swing the arm but must leave the body's local position untouched.
        Assert.Equal(Vector3.Zero, controller.Transform.LocalPosition);
    }

    [Fact]
    public void The_guide_arrow_shows_beyond_five_units_and_hides_within()
    {
        var rig = new CharacterRig(landSize: 40f);
        var arrow = rig.Player.Arrow!;
        var goal = rig.Scene.CreateObject("Goal");
        // The player starts at the origin, so the goal is 10 units away, beyond the limit of five.
        goal.Transform.Position = new Vector3(0f, 0f, 10f);
        arrow.SetTarget(goal.Transform);
        rig.Host.Step();
        Assert.True(arrow.Model!.ActiveSelf);
        Assert.True(arrow.Transform.Forward.Z > 0.99f);

        // From z = 6 the goal at z = 10 is 4 units away. Only the arrow's model is switched off
        // then, while Hide below switches off the whole arrow object.
        rig.Player.WarpTo(new Vector3(0f, 0f, 6f));
        rig.Host.Step();
        Assert.False(arrow.Model.ActiveSelf);

        arrow.Hide();
        Assert.False(arrow.GameObject.ActiveSelf);
    }
}
