using System.Reflection;
using Furrow.Engine.Scenes;

namespace Furrow.Game.Tests.Characters;

public class ActionReuseTests
{
    public static TheoryData<ActionList> GameKinds => [.. new CharacterRig().Actions.Kinds.Order()];

    // A reused action must hold, once started, what a new one held at the same point: the fields of
    // its classes and the engine's lifecycle state, all but the buffers kept on purpose.
    [Theory]
    [MemberData(nameof(GameKinds))]
    public void Every_action_of_the_games_table_comes_back_as_new_at_its_next_start(ActionList kind)
    {
        var rig = new CharacterRig(landSize: 40f);
        var player = rig.Player;
        player.StartAction(kind, null, false);
        var first = Assert.Single(player.GameObject.Components.OfType<CharacterAction>());
        var fresh = Snapshot(first);
        Assert.Null(rig.Actions.NotReusable(kind));

        // Let it work, then end it; it goes at the end of the frame and the object keeps it.
        rig.Host.Step(90);
        player.StopCurrentAction(kind, null);
        rig.Host.Step();
        Assert.Empty(player.GameObject.Components.OfType<CharacterAction>());

        player.StartAction(kind, null, false);
        var second = Assert.Single(player.GameObject.Components.OfType<CharacterAction>());
        Assert.Same(first, second);
        Assert.Equal(fresh, Snapshot(second));
        Assert.Equal(kind, second.ActionType);
    }

    [Fact]
    public void A_reused_mowing_runs_one_stroke_call_and_restores_the_speed_once()
    {
        var rig = new CharacterRig(landSize: 40f);
        var player = rig.Player;
        var baseSpeed = player.m_moveSpeed;
        for (var round = 0; round < 3; round++)
        {
            player.StartAction(ActionList.Mow, null, false);
            var mow = Assert.IsType<MowAction>(Assert.Single(player.GameObject.Components.OfType<CharacterAction>()));
            Assert.True(mow.IsScheduled("MowAround"));
            Assert.NotEqual(baseSpeed, player.MoveSpeed);
            rig.Host.Step(10);
            player.StopCurrentAction(ActionList.GeneralFarm, null);
            Assert.Equal(baseSpeed, player.MoveSpeed);
            Assert.False(mow.IsScheduled("MowAround"));
            rig.Host.Step();
        }

        // Two at once: the second is a new component, and both come back afterwards.
        player.StartAction(ActionList.Mow, null, false);
        player.StartAction(ActionList.Mow, null, false);
        var two = player.GameObject.Components.OfType<MowAction>().ToList();
        Assert.Equal(2, two.Distinct().Count());
        player.StopCurrentAction(ActionList.Mow, null);
        rig.Host.Step();
        Assert.Equal(2, player.GameObject.KeptRemovedCount);
    }

    private static List<string> Snapshot(CharacterAction action)
    {
        var values = new List<string>();
        for (var t = action.GetType(); t != typeof(Component); t = t.BaseType!)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // The slots are the component's places in the scene's update lists, which move as they compact.
                if (f.IsDefined(typeof(KeepOnReuseAttribute)) || f.Name.Contains("Slot", StringComparison.Ordinal))
                {
                    continue;
                }

                var v = f.GetValue(action);
                var shown = v is null ? "none" : v.GetType().IsValueType || v is string ? v.ToString() : v.GetType().Name + "#" + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(v);
                values.Add($"{t.Name}.{f.Name} = {shown}");
            }
        }

        return values;
    }
}
