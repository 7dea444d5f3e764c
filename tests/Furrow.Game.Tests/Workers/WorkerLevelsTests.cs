/*
 * Checks what a worker's level means: the capacity, speed and price curves, what a purchase does,
 * and what a saved level brings back. The curve tests use a bare AIManager from Manager, with no
 * level or save behind it. The others build the whole game through WorkersGame, which writes the
 * prepared save before the game is built, because workers are restored from the stored levels as
 * it starts. Levels are read and written under keys made of "w_level" and the resource's name, so
 * the resource strings must match the content's spelling, "weat" included.
 */
using System.Numerics;
using Furrow.Engine.Scenes;
using Nerva.Types;

namespace Furrow.Game.Tests.Workers;

public class WorkerLevelsTests
{
    /// <summary>
    /// A scene holding nothing but the manager is enough for the curves, which depend only on the
    /// configuration and the level. Exceptions are rethrown so that a failing component fails the
    /// test.
    /// </summary>
    private static AIManager Manager(WorkersData? config = null)
    {
        var scene = new Scene("levels") { ExceptionPolicy = ExceptionPolicy.Rethrow };
        var manager = scene.CreateObject("AIManager").AddComponent<AIManager>();
        manager.m_workersConfig = config ?? new WorkersData();
        return manager;
    }

    /// <summary>
    /// The expected values follow 5 + atan(level / 10) × 2/π × 15, rounded to a whole number. Level
    /// 20 gives 15.57 and so 16; level 100 gives 19.05 and so 19. The arctangent only approaches
    /// its limit, so the unrounded curve stays below 20.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 6)]
    [InlineData(2, 7)]
    [InlineData(3, 8)]
    [InlineData(5, 9)]
    [InlineData(10, 12)] // 12.5 goes to the even 12
    [InlineData(20, 16)]
    [InlineData(100, 19)]
    public void The_default_capacity_curve_climbs_from_5_towards_20(int level, int capacity) =>
        Assert.Equal(capacity, Manager().GetCapactityFromLevel("weat", level));

    /// <summary>
    /// The first two cases work as a pair. 12.5 to 12 alone would also fit rounding halves down,
    /// and 13.5 to 14 alone would fit rounding them up; only rounding to even gives both.
    /// </summary>
    [Fact]
    public void The_integer_curve_sends_halves_to_the_even_neighbour()
    {
        var manager = Manager();

        // Level 10 lies half-way: 5 + 0.5 × 15 = 12.5 goes down to 12, 5 + 0.5 × 17 = 13.5 up to 14.
        Assert.Equal(12, manager.GetRangeIntValue(new MinMaxInt(5, 20), 10));
        Assert.Equal(14, manager.GetRangeIntValue(new MinMaxInt(5, 22), 10));
        Assert.Equal(12, manager.GetRangeIntValue(new MinMaxInt(3, 21), 10)); // 3 + 9 = 12 exactly
    }

    /// <summary>
    /// The same arctangent curve between 0.5 and 2, without rounding: level 1 gives 0.5 + 0.0635 ×
    /// 1.5 = 0.595, and level 10 gives 0.5 + 0.5 × 1.5 = 1.25.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f)]
    [InlineData(1, 0.595f)]
    [InlineData(10, 1.25f)]
    [InlineData(100, 1.905f)]
    public void The_default_speed_curve_starts_at_half_and_is_half_way_at_level_10(int level, float speed) =>
        Assert.Equal(speed, Manager().GetSpeedFromLevel("weat", level), 0.001f);

    /// <summary>
    /// The linear price is coef × level + 50, and the step is 50. With a coefficient of 100 and
    /// level 1 it is 150, exactly three steps; with 2 and level 38 it is 126, which is 2.52 steps
    /// and becomes 150. Level 0 costs 50, so the first hire is not free.
    /// </summary>
    [Theory]
    [InlineData(2f, 0, 50)]
    [InlineData(2f, 12, 50)] // (24 + 50) / 50 + 0.5 = 1.98 → 1 step
    [InlineData(2f, 13, 100)] // (26 + 50) / 50 + 0.5 = 2.02 → 2 steps
    [InlineData(2f, 37, 100)]
    [InlineData(2f, 38, 150)]
    [InlineData(100f, 0, 50)]
    [InlineData(100f, 1, 150)]
    [InlineData(100f, 2, 250)]
    [InlineData(100f, 3, 350)]
    public void Prices_are_the_linear_price_rounded_to_the_nearest_step_halves_up(float coef, int level, int price) =>
        Assert.Equal(price, Manager(new WorkersData { PriceCurveCoef = coef }).GetPriceForLevel("weat", level));

    [Fact]
    public void A_price_beyond_any_reachable_level_does_not_wrap_to_free()
    {
        var manager = Manager(new WorkersData { PriceCurveCoef = 1000f });
        // 1000 × 2,147,483,647 is far beyond an int, so the price has to stop at the largest int
        // instead of turning negative or zero.
        Assert.Equal(int.MaxValue, manager.GetPriceForLevel("weat", int.MaxValue));
    }

    [Fact]
    public void The_first_purchase_hires_a_level_1_worker_and_the_second_levels_it_up()
    {
        var game = new WorkersGame();
        game.Workers.UpgradeWorkerLevel("weat");
        // Exactly one farm worker also shows that none was there before the purchase, as the
        // prepared save brings back no farmer.
        var worker = Assert.Single(game.WorkersOf<AIFarmWorker>());
        Assert.Equal(1, worker.Level);
        Assert.Equal(6, worker.MaxCapacity); // 5 + atan(0.1) × 2/π × 15 = 5.95
        Assert.Equal(1, game.Store.GetInt("w_levelweat"));

        game.Workers.UpgradeWorkerLevel("weat");
        // The same instance must be kept: levelling up changes the hired worker in place and adds
        // no second one.
        Assert.Same(worker, Assert.Single(game.WorkersOf<AIFarmWorker>()));
        Assert.Equal(2, worker.Level);
        Assert.Equal(7, worker.MaxCapacity);
        Assert.Equal(2, game.Store.GetInt("w_levelweat"));
        Assert.Contains("UPGRADING : weat 2", game.Rig.Log.Messages);
        Assert.Contains(game.Rig.Log.Messages, m => m.StartsWith("Track weat worker level 2", StringComparison.Ordinal));
    }

    [Fact]
    public void A_kind_that_hires_one_per_level_has_three_level_1_workers_after_three_purchases()
    {
        var game = new WorkersGame();
        var entry = game.Entry("stone");
        // States the assumption the rest depends on. If the content stopped marking stone this
        // way, the test would fail here rather than at the miner count.
        Assert.True(entry.OneUnitPerLevel);
        for (var i = 0; i < 3; i++)
        {
            game.Workers.UpgradeWorkerLevel("stone");
        }

        Assert.Equal(3, game.Store.GetInt("w_levelstone"));
        var miners = game.WorkersOf<AIStoneWorker>();
        Assert.Equal(3, miners.Count);
        // The stored level is 3, yet it counts units here, so no single miner is raised above
        // level 1.
        Assert.All(miners, m => Assert.Equal(1, m.Level));
    }

    [Fact]
    public void A_purchase_for_an_unlisted_resource_raises_its_level_and_creates_and_reports_nothing()
    {
        var game = new WorkersGame();
        game.Workers.UpgradeWorkerLevel("lotus");
        // The level is stored even though no entry lists the resource. Hiring and the tracking
        // message depend on the entry, so both are absent.
        Assert.Equal(1, game.Store.GetInt("w_levellotus"));
        Assert.Empty(game.Roster.Characters);
        Assert.DoesNotContain(game.Rig.Log.Messages, m => m.StartsWith("Track lotus", StringComparison.Ordinal));
    }

    [Fact]
    public void Start_up_recreates_one_worker_of_the_saved_level_or_one_level_1_worker_per_level()
    {
        // The three levels cover the three outcomes: weat is restored as one worker of level 3,
        // stone as three of level 1, and corn at 0 as nobody. The single farm worker found below
        // is therefore the weat one.
        var game = new WorkersGame(prepare: s =>
        {
            s.SetInt("w_levelweat", 3);
            s.SetInt("w_levelstone", 3);
            s.SetInt("w_levelcorn", 0);
        });
        var farmer = Assert.Single(game.WorkersOf<AIFarmWorker>());
        Assert.Equal(3, farmer.Level);
        Assert.Equal("weat", farmer.CollectedResource);
        Assert.Equal(3, game.WorkersOf<AIStoneWorker>().Count);
        Assert.All(game.WorkersOf<AIStoneWorker>(), m => Assert.Equal(1, m.Level));

        // Restored workers appear without the hiring smoke and start with an empty load.
        Assert.DoesNotContain(game.Scene.FindAll<Furrow.Engine.Particles.ParticleSystem>(), p => p.GameObject.Name.StartsWith("SpawnSmoke", StringComparison.Ordinal));
        Assert.All(game.Roster.Characters.OfType<AIWorker>(), w => Assert.Equal(0, w.Load));
    }

    [Fact]
    public void Each_restored_miner_stands_where_it_was_saved_and_an_old_saves_shared_key_places_the_first()
    {
        var points = new[] { new Vector3(2f, 0f, 2f), new Vector3(-1f, 0f, 2.5f), new Vector3(4.5f, 0f, -1.25f) };
        var game = new WorkersGame(prepare: s => s.SetInt("w_levelstone", 3));
        var miners = game.WorkersOf<AIStoneWorker>();
        Assert.Equal(3, miners.Count);
        for (var i = 0; i < 3; i++)
        {
            // The points lie well apart compared with the 0.3 tolerance used later, so miners
            // restored in swapped places would be noticed.
            miners[i].WarpTo(points[i]);
        }

        game.Roster.SaveCharactersPosition();
        // Passing the existing store makes WorkersGame skip its preparation, so the second game
        // reads just what the first one left there.
        var again = new WorkersGame(game.Store);
        var restored = again.WorkersOf<AIStoneWorker>();
        for (var i = 0; i < 3; i++)
        {
            // Height is flattened before measuring, because only x and z are compared. The small
            // tolerance leaves room for the miner to be set down slightly off the saved point.
            Assert.True(Vector3.Distance(points[i], restored[i].Transform.Position with { Y = 0f }) < 0.3f, $"miner {i} at {restored[i].Transform.Position}, saved at {points[i]}");
        }

        // A save from before each miner had a key of its own: its one point is the first miner's.
        var old = new WorkersGame(prepare: s =>
        {
            s.SetInt("w_levelstone", 3);
            // The text is x, a semicolon, then z, with a decimal point: the same place as
            // points[2]. This key carries no index, and it must place the first miner alone, so
            // the others are required to stand more than 1 away.
            s.SetString("c_position_stone", "4.5;-1.25");
        });
        var placed = old.WorkersOf<AIStoneWorker>();
        Assert.True(Vector3.Distance(points[2], placed[0].Transform.Position with { Y = 0f }) < 0.3f, $"first miner at {placed[0].Transform.Position}");
        Assert.All(placed.Skip(1), m => Assert.True(Vector3.Distance(points[2], m.Transform.Position with { Y = 0f }) > 1f, $"another miner at {m.Transform.Position}"));
    }

    /// <summary>
    /// Negative levels hire nobody, and a huge one stops at the roster's limit, which keeps a
    /// damaged save from filling the scene with miners.
    /// </summary>
    [Theory]
    [InlineData(-4, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(1_000_000, CharactersManager.c_maxRestoredUnits)]
    public void Hostile_saved_levels_hire_nobody_or_a_bounded_crowd(int saved, int miners)
    {
        var game = new WorkersGame(prepare: s => s.SetInt("w_levelstone", saved));
        Assert.Equal(miners, game.WorkersOf<AIStoneWorker>().Count);
        // The cap applies to the miners created, not to the level: 1,000,000 is still reported in
        // full, while a negative level reads as 0.
        Assert.Equal(Math.Max(0, saved), game.Workers.GetWorkerLevel("stone"));
    }

    [Fact]
    public void The_workers_configuration_of_the_content_lists_a_farmer_per_crop_of_the_level_and_a_miner()
    {
        // The configuration is already there at the menu, so the game is not started. The
        // comparison below is ordered, so rearranging the content's list also fails the test.
        var game = new WorkersGame(start: false);
        var kinds = game.Workers.WorkersConfig.Workers.Select(w => (w.Resource, w.Kind)).ToList();
        Assert.Equal([("weat", WorkerKind.Farm), ("carrot", WorkerKind.Farm), ("corn", WorkerKind.Farm), ("stone", WorkerKind.Stone)], kinds);
        Assert.All(game.Workers.WorkersConfig.Workers, w =>
        {
            Assert.NotNull(w.Worker);
            Assert.NotNull(w.ViewTemplate);
            Assert.NotNull(w.Worker!.GameObject.Transform.Find("Canvas/Full"));
        });
    }

    [Fact]
    public void Two_games_on_one_process_keep_their_own_worker_templates()
    {
        var a = new WorkersGame(start: false);
        var b = new WorkersGame(start: false);
        Assert.NotSame(a.Entry("weat"), b.Entry("weat"));
        // Each template must live in its own game's scene. A template shared through static state
        // would belong to one scene only and fail one of these two checks.
        Assert.Same(a.Scene, a.Entry("weat").Worker!.Scene);
        Assert.Same(b.Scene, b.Entry("weat").Worker!.Scene);
    }
}
