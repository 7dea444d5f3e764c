/*
 * Tests the two parts that order the game's flow: StateManager, which accepts known state ids,
 * announces each change and can go back one, and OperationStack, which runs operations one after
 * another until the last reports completion. Events are collected in lists or counters and
 * compared with the log, so both the order and the number of calls are checked. StepA and StepB
 * finish inside Execute, whereas WaitSeconds finishes in a later frame.
 */
using Nerva.Core;

namespace Furrow.Game.Tests.Core;

public class StatesAndOperationsTests
{
    /// <summary>
    /// The refused id leaves the current state as it was and reaches only the error log, so
    /// listeners hear of "menu" alone.
    /// </summary>
    [Fact]
    public void An_unknown_state_is_refused_with_its_id_and_fires_nothing()
    {
        var rig = new GameRig();
        var states = rig.Add<StateManager>("states");
        var fired = new List<string>();
        states.OnStateChanged += fired.Add;
        states.ChangeState("menu");
        states.ChangeState("paused");
        Assert.Equal("menu", states.CurrentState);
        Assert.Equal(["menu"], fired);
        Assert.Contains("[StateManager] Unknown State Id : paused", rig.Errors);
    }

    /// <summary>
    /// With no earlier state there is nothing to return to. The rollback is refused like an unknown
    /// id, and the message ends after the colon because the id is empty.
    /// </summary>
    [Fact]
    public void Rolling_back_before_any_change_is_refused_with_an_empty_id()
    {
        var rig = new GameRig();
        var states = rig.Add<StateManager>("states");
        var fired = 0;
        states.OnStateChanged += _ => fired++;
        states.RollbackState();
        Assert.Null(states.CurrentState);
        Assert.Equal(0, fired);
        Assert.Equal(["[StateManager] Unknown State Id : "], rig.Errors);
    }

    /// <summary>
    /// Repeating a state counts as a full change, so the previous state becomes "game" too. The
    /// rollback then enters "game" a fourth event later, not "menu".
    /// </summary>
    [Fact]
    public void The_same_state_twice_fires_twice_and_rollback_reenters_it()
    {
        var rig = new GameRig();
        var states = rig.Add<StateManager>("states");
        var fired = new List<string>();
        states.OnStateChanged += fired.Add;
        states.ChangeState("menu");
        states.ChangeState("game");
        states.ChangeState("game");
        states.RollbackState();
        Assert.Equal(["menu", "game", "game", "game"], fired);
        Assert.Equal("game", states.CurrentState);
    }

    [Fact]
    public void An_empty_stack_completes_at_once_on_launch()
    {
        var rig = new GameRig();
        var stack = new OperationStack(rig.Scene.Log);
        var completed = 0;
        stack.OnComplete += () => completed++;
        stack.Launch();
        Assert.Equal(1, completed);
        Assert.Equal(["Operation Stack Complete"], rig.Log.Messages);
    }

    /// <summary>
    /// Each operation reports completion within Execute, so the stack moves on at once and has
    /// finished before Launch returns. No frame is needed.
    /// </summary>
    [Fact]
    public void Synchronous_operations_all_run_in_order_inside_launch()
    {
        var rig = new GameRig();
        var ran = new List<string>();
        var stack = new OperationStack(rig.Scene.Log);
        stack.AddOperation(new StepA(ran));
        stack.AddOperation(new StepB(ran));
        var completed = false;
        stack.OnComplete += () => completed = true;
        stack.Launch();
        Assert.True(completed);
        Assert.Equal(["StepA", "StepB"], ran);
        Assert.Equal(
            ["Starting : StepA", "Operation Complete : StepA", "Starting : StepB", "Operation Complete : StepB", "Operation Stack Complete"],
            rig.Log.Messages);
    }

    [Fact]
    public void WaitSeconds_completes_only_once_enough_game_time_has_passed()
    {
        var rig = new GameRig(frameTime: 0.05f);
        rig.Add<BaseGameManager>("game");
        rig.Host.Step();
        var wait = new WaitSeconds(rig.Scene, 0.15f);
        var doneAt = -1f;
        wait.OnOperationComplete += () => doneAt = rig.Scene.Clock.Time;

        // Stopping the clock's scale shows that the wait counts game time: 20 frames of 0.05 s
        // pass and it must still be pending.
        rig.Scene.Clock.TimeScale = 0f;
        var start = rig.Scene.Clock.Time;
        wait.Execute();
        rig.Host.Step(20); // a second of real time with game time stopped
        Assert.Equal(-1f, doneAt);

        rig.Scene.Clock.TimeScale = 1f;
        Assert.True(rig.Host.RunUntil(() => doneAt >= 0f, 20));
        Assert.True(doneAt - start >= 0.15f - 1e-4f, $"completed after {doneAt - start} s");
        // Completion is noticed only on a frame, so it may come up to one frame of 0.05 s late.
        // The small tolerance covers float rounding.
        Assert.True(doneAt - start <= 0.15f + 0.05f + 1e-4f, $"completed after {doneAt - start} s");
    }

    /// <summary>
    /// Records its run before NotifyComplete, because that call can start the next operation
    /// straight away and the list must keep the order.
    /// </summary>
    private sealed class StepA(List<string> ran) : Operation
    {
        public override void Execute()
        {
            ran.Add("StepA");
            NotifyComplete();
        }
    }

    private sealed class StepB(List<string> ran) : Operation
    {
        public override void Execute()
        {
            ran.Add("StepB");
            NotifyComplete();
        }
    }
}
