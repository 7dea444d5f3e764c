/*
 * Runs the three grange actions, store, drop and hire, on characters of a WorkersGame. Storing is
 * paced over time, so those tests step the host and watch the worker's load; dropping does its
 * work inside StartAction, and hiring lasts until it is stopped. In each case the finished
 * action's component must leave its character.
 */
using Furrow.Game.Tests.Workers;

namespace Furrow.Game.Tests.Actions;

public class GrangeActionTests
{
    private static (WorkersGame Game, AIWorker Worker) AtTheGrange(int load, int stored = 0)
    {
        var game = new WorkersGame();
        if (stored > 0)
        {
            game.Grange.Store("weat", stored);
        }

        var worker = game.Roster.AddWorker(game.Entry("weat"), 10, false)!;
        // Halts the worker's own routine, so that only the action under test changes its load
        // afterwards.
        worker.StopAllSequences();
        worker.AddResourceAmount("weat", load);
        return (game, worker);
    }

    [Fact]
    public void A_worker_unloads_one_unit_per_step_faster_over_the_first_five_then_the_action_ends()
    {
        var (game, worker) = AtTheGrange(load: 10);
        Assert.Equal(10, worker.Load);
        worker.StartAction(ActionList.GrangeStore, game.Grange, false);
        var action = worker.GetComponent<GrangeStoreAction>()!;
        var times = new List<float>();
        var last = 10;
        var start = game.Scene.Clock.Time;
        // The limit of 10 seconds ends the loop if unloading stalls, and the count of times then
        // fails.
        while (worker.Load > 0 && game.Scene.Clock.Time - start < 10f)
        {
            game.Rig.Host.Step();
            if (worker.Load != last)
            {
                // The load is looked at once per frame, so a recorded time can be late by up to a
                // frame; the tolerances below allow for that.
                times.Add(game.Scene.Clock.Time - start);
                last = worker.Load;
            }
        }

        Assert.Equal(10, times.Count);
        Assert.Equal(10, game.Grange.StoredResources["weat"]);

        // The first unit after the 0.5 s delay, then 0.44, 0.38, 0.32, 0.26, 0.2, 0.2, ... apart.
        Assert.InRange(times[0], 0.49f, 0.53f);
        // Each wait is 0.06 shorter than the last, down to 0.2 from the fifth on. With the first
        // delay, ten units take about 2.9 seconds.
        float[] gaps = [0.44f, 0.38f, 0.32f, 0.26f, 0.2f, 0.2f, 0.2f, 0.2f, 0.2f];
        for (var i = 0; i < gaps.Length; i++)
        {
            Assert.InRange(times[i + 1] - times[i], gaps[i] - 0.02f, gaps[i] + 0.02f);
        }

        game.Rig.Host.Step(40);
        Assert.True(action.IsCompleted || action.IsDestroyed);
        Assert.Null(worker.GetComponent<GrangeStoreAction>());
    }

    [Fact]
    public void A_worker_with_an_empty_load_completes_at_the_first_step_without_storing()
    {
        var (game, worker) = AtTheGrange(load: 0);
        worker.StartAction(ActionList.GrangeStore, game.Grange, false);
        // Still inside the 0.5 second delay, so even an action with nothing to store is alive
        // here.
        game.RunFor(0.4f);
        Assert.NotNull(worker.GetComponent<GrangeStoreAction>());
        game.RunFor(0.2f);
        Assert.Null(worker.GetComponent<GrangeStoreAction>());
        Assert.Empty(game.Grange.StoredResources);
    }

    [Fact]
    public void At_a_full_grange_the_worker_still_unloads_its_whole_load_and_the_surplus_is_lost()
    {
        var (game, worker) = AtTheGrange(load: 8, stored: 97);
        worker.StartAction(ActionList.GrangeStore, game.Grange, false);
        Assert.True(game.RunUntil(() => worker.Load == 0, 10f));
        // Of 97 + 8 = 105 units, 100 are kept. The worker must still reach zero, or it would wait
        // at a full grange for ever.
        Assert.Equal(100, game.Grange.StoredResources["weat"]);
    }

    [Fact]
    public void The_drop_action_empties_the_grange_towards_the_player_and_ends_in_its_frame()
    {
        var game = new WorkersGame();
        game.Grange.Store("weat", 3);
        game.Player.StartAction(ActionList.GrangeDrop, game.Grange, false);
        // Read before any frame runs: the grange is emptied within StartAction, and the component
        // stays, marked completed, until the next step.
        Assert.False(game.Grange.HasResources());
        Assert.True(game.Player.GetComponent<GrangeDropAction>()!.IsCompleted);
        game.Rig.Host.Step();
        Assert.Null(game.Player.GetComponent<GrangeDropAction>());
    }

    [Fact]
    public void The_hire_action_holds_the_hiring_screen_open_until_it_is_stopped()
    {
        var game = new WorkersGame();
        game.Player.StartAction(ActionList.GrangeHire, game.Grange, false);
        game.RunFor(2f);
        Assert.True(game.View.IsOpened);
        Assert.NotNull(game.Player.GetComponent<GrangeHireAction>());
        game.Player.StopCurrentAction(ActionList.GrangeHire, null);
        // The screen may take some time to close, hence a wait of up to 2 seconds instead of a
        // check right after the stop.
        Assert.True(game.RunUntil(() => !game.View.IsOpened, 2f));
    }
}
