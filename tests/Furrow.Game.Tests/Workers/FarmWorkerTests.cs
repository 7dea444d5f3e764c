/*
 * Plays the farm worker through whole games built by WorkersGame, with a fresh one per test so
 * that no load or field carries over. A test hires a worker, either straight from the roster or by
 * buying a level, then steps the host until a condition holds. It then reads what the worker
 * exposes: its field, load, path destination, sign and log lines. Changes made from outside, such
 * as unlocking a tile or emptying the grange, reach the worker's routine only as the host steps,
 * so most checks follow a wait.
 */
using System.Numerics;

namespace Furrow.Game.Tests.Workers;

public class FarmWorkerTests
{
    /// <summary>
    /// The level 1 worker holds 6, so 5 + 3 stops at 6 and the surplus 2 are dropped. A negative
    /// amount takes from the load, and the view on the back follows at once, without a host step.
    /// StartWork clears whatever load is left, here 4.
    /// </summary>
    [Fact]
    public void A_worker_keeps_only_its_own_crop_and_its_load_never_passes_its_capacity()
    {
        var game = new WorkersGame();
        var worker = game.Roster.AddWorker(game.Entry("weat"), 1, false)!;
        Assert.Equal(6, worker.MaxCapacity);

        worker.AddResourceAmount("carrot", 3);
        Assert.Equal(0, worker.Load);
        Assert.Equal(0, worker.GetResourceAmount("carrot"));

        worker.AddResourceAmount("weat", 5);
        worker.AddResourceAmount("weat", 3);
        Assert.Equal(6, worker.Load);
        Assert.True(worker.IsFull);

        // The basket on its back shows the load.
        var load = worker.GameObject.GetComponentInChildren<WorkerLoadView>(true)!;
        Assert.Equal(WorkerPrefabs.c_loadPieces, load.Shown);
        worker.AddResourceAmount("weat", -6);
        Assert.Equal(0, load.Shown);

        worker.AddResourceAmount("weat", 4);
        worker.StartWork();
        Assert.Equal(0, worker.Load);
    }

    [Fact]
    public void The_routine_logs_its_six_steps_in_order_and_starts_again()
    {
        var game = new WorkersGame();
        game.Workers.UpgradeWorkerLevel("weat");
        Assert.True(game.RunUntil(() => game.Grange.StoredResources.GetValueOrDefault("weat") > 0, 120f));
        // One full round is over when all 6 are stored, the load is back to 0 and a field is
        // chosen again. The indexer is usable here because the wait before it has already seen a
        // stored amount.
        Assert.True(game.RunUntil(() => game.WorkersOf<AIFarmWorker>()[0].Field is not null && game.WorkersOf<AIFarmWorker>()[0].Load == 0 && game.Grange.StoredResources["weat"] == 6, 20f));
        game.RunFor(1f);
        var lines = game.Rig.Log.Messages.Where(m => m.StartsWith("FARM WORKER : ", StringComparison.Ordinal)).ToList();
        // These texts are compared character by character, so the trailing space after GRANGE and
        // the spelling GRTANGE must match what the worker logs.
        string[] cycle =
        [
            "FARM WORKER : LOCATE FIELD", "FARM WORKER : WALK TO FIELD", "FARM WORKER : WAIT FOR FULL",
            "FARM WORKER : FIND GRANGE ", "FARM WORKER : WALK TO GRTANGE", "FARM WORKER : WAIT FOR EMPTY",
        ];
        Assert.True(lines.Count >= 7, string.Join(" | ", lines));
        // Seven lines are compared, the six steps plus the first one again, which shows that the
        // routine loops instead of stopping after a delivery.
        Assert.Equal([.. cycle, cycle[0]], lines.Take(7));
    }

    [Fact]
    public void A_worker_takes_the_first_unmerged_field_of_its_crop_in_the_world_order()
    {
        var game = new WorkersGame();
        var worker = game.Roster.AddWorker(game.Entry("weat"), 1, false)!;
        game.Rig.Host.Step(2);
        var fields = game.Game.World.Elements.OfType<FarmFieldElement>().Where(f => f.Culture == "weat").ToList();
        var expected = fields.First(f => f.Active && !f.Merged);
        Assert.Same(expected, ((AIFarmWorker)worker).Field);
        // Without a merged field in the world, the filter on Merged above would prove nothing.
        Assert.Contains(fields, f => f.Merged);
    }

    [Fact]
    public void A_worker_whose_field_disappears_keeps_its_load_and_looks_again_until_a_field_is_there()
    {
        var game = new WorkersGame();
        var worker = (AIFarmWorker)game.Roster.AddWorker(game.Entry("carrot"), 1, false)!;

        // No carrot field on the land yet: the worker waits, scanning.
        game.RunFor(4f);
        Assert.Null(worker.Field);

        var carrot = game.Game.World.Elements.OfType<FarmFieldElement>().First(f => f.Culture == "carrot");
        // Unlocking this tile with 0 left to pay brings a carrot field into play; the worker finds
        // it on a later scan, within five seconds.
        game.Game.World.GetTileAt(2, 0)!.UpdateUnlockState(0, true);
        Assert.True(game.RunUntil(() => worker.Field is not null, 5f));
        Assert.True(worker.Field == carrot || worker.Field!.Culture == "carrot");
        worker.AddResourceAmount("carrot", 2);

        // The field goes away under the worker: it keeps its two carrots, does not carry them off
        // half-full, and waits for a carrot field to be there again.
        var greps = game.Rig.Log.Messages.Count(m => m == "FARM WORKER : FIND GRANGE ");
        // The log lines are counted just before this, so an equal count four seconds later means
        // no trip to the grange began. Two carrots are below the capacity of 6, so only a wrong
        // early departure could add one.
        game.Scene.Destroy(worker.Field!.GameObject);
        game.RunFor(4f);
        Assert.Null(worker.Field);
        Assert.Equal(2, worker.Load);
        Assert.Equal(greps, game.Rig.Log.Messages.Count(m => m == "FARM WORKER : FIND GRANGE "));
    }

    [Fact]
    public void A_full_worker_at_a_full_grange_shows_its_sign_refuses_field_work_and_walks_once_there_is_room()
    {
        var game = new WorkersGame();
        var worker = (AIFarmWorker)game.Roster.AddWorker(game.Entry("weat"), 1, false)!;
        // The grange is filled first and the worker second, so the worker is ready to deliver
        // while there is no room for its load.
        game.Grange.Store("weat", game.Grange.m_maxCapacity);
        worker.AddResourceAmount("weat", worker.MaxCapacity);
        Assert.True(game.RunUntil(() => worker.FullPicto!.ActiveSelf, 10f), "the full sign never showed");

        // Refuses what a field offers while the sign shows.
        var before = worker.GameObject.GetComponentsInChildren<CharacterAction>().Count;
        worker.StartAction(ActionList.Seed, null, false);
        // An accepted action would show up as one more CharacterAction under the worker, so an
        // unchanged count means the call was refused.
        Assert.Equal(before, worker.GameObject.GetComponentsInChildren<CharacterAction>().Count);
        var destination = worker.Agent!.Destination;
        game.RunFor(2f);
        Assert.Equal(destination, worker.Agent.Destination);

        // The player empties the grange: the sign goes and the worker heads for the grange.
        game.PlayerIntoGrange();
        // The player standing in the drop zone takes everything within the two steps made by the
        // helper. The two steps that follow let the worker notice the room.
        Assert.False(game.Grange.HasResources());
        game.Rig.Host.Step(2);
        Assert.False(worker.FullPicto!.ActiveSelf);
        var drop = game.Grange.GetDropPosition();
        // Only X and Z are compared, because the drop position and the walkable ground may differ
        // in height.
        Assert.True(Vector2.Distance(new(worker.Agent.Destination.X, worker.Agent.Destination.Z), new(drop.X, drop.Z)) < 0.5f);
        // The player leaves before the delivery, since standing in the zone is what emptied the
        // grange and could do the same to the worker's load.
        game.PlayerOutOfGrange();
        Assert.True(game.RunUntil(() => game.Grange.StoredResources.GetValueOrDefault("weat") == worker.MaxCapacity && worker.Load == 0, 30f));
    }

    [Fact]
    public void During_sowing_with_nothing_left_to_sow_the_worker_heads_for_any_zone_of_the_field()
    {
        var game = new WorkersGame();
        var worker = (AIFarmWorker)game.Roster.AddWorker(game.Entry("weat"), 1, false)!;
        Assert.True(game.RunUntil(() => worker.Field is not null, 2f));
        var field = worker.Field!;
        foreach (var zone in field.Zones)
        {
            // Each zone is moved on to watering directly, which leaves nothing to sow while the
            // field itself stays at its first action, index 0, as checked below.
            zone.SetState(ActionList.Water, false, null);
        }

        Assert.Equal(0, field.CurrentActionIndex);
        var seen = new HashSet<Vector3>();
        for (var i = 0; i < 12; i++)
        {
            game.RunFor(1.5f);
            seen.Add(worker.Agent!.Destination);
        }

        var zones = field.Zones.Select(z => z.Transform.Position).ToList();
        // The field's own position is left out because the worker may still be heading there when
        // sampled. Any other destination must lie within 0.3 of a zone.
        Assert.All(seen.Where(d => d != field.Transform.Position), d => Assert.Contains(zones, z => Vector3.Distance(z, d) < 0.3f));
        Assert.True(seen.Count > 3);
    }
}
