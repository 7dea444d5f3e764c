/*
 * Exercises the seed, water and mow actions against a grid of field zones. A test puts zones into
 * a starting state, places the player so that the circle ahead covers them, starts an action and
 * runs the host until its query has happened. Results are read from zone states, from the count of
 * PlantSeed objects in the scene or from the action components on the character. Zones advance
 * None, Seed, Water, Mow, and an action works only those in the state just before its own.
 */
using System.Numerics;
using Furrow.Engine.Physics;
using Furrow.Game.Tests.Sites;

namespace Furrow.Game.Tests.Actions;

public class FarmActionTests
{
    /// <summary>A large field of 2-unit zones from (-10, -10) to (10, 10), fewer than 30 in any circle, that never completes a step; the player faces +Z.</summary>
    private static FarmFieldElement Grid(FarmFixture f, float side = 20f, int perSide = 10)
    {
        var field = f.Field("field", Vector3.Zero, zonesPerSide: perSide, side: side);
        // A completed share of zones cannot exceed 1, so a ratio of 2 is out of reach and the
        // field never finishes a step by itself in mid-test.
        field.m_autoCompleteRatios = [2f, 2f, 2f];
        return field;
    }

    /// <summary>
    /// Picks the zone with the nearest centre, ignoring height. Centres of the default grid lie on
    /// odd coordinates, so x = 0 is a tie between -1 and 1; OrderBy is stable, and the one listed
    /// first in Zones wins.
    /// </summary>
    private static FarmFieldZone ZoneAt(FarmFieldElement field, float x, float z) =>
        field.Zones.OrderBy(zn => Vector2.Distance(new Vector2(zn.Transform.Position.X, zn.Transform.Position.Z), new Vector2(x, z))).First();

    /// <summary>
    /// Counts the seeds the scene finds now, including those of earlier throws, so callers compare
    /// two counts.
    /// </summary>
    private static int SeedsOut(FarmFixture f) => f.Scene.FindAll<PlantSeed>().Count;

    [Theory]
    [InlineData(ActionList.Seed, 5f, 5f)]
    [InlineData(ActionList.Water, 5f, 5f)]
    [InlineData(ActionList.Mow, 1f, 5f)]
    public void Each_action_works_the_circle_ahead_of_the_character_with_the_default_tuning(ActionList action, float distance, float radius)
    {
        using var f = new FarmFixture();
        var field = Grid(f);
        // Puts the field in the one state from which the tested action can move it.
        var before = action switch { ActionList.Water => ActionList.Seed, ActionList.Mow => ActionList.Water, _ => ActionList.None };
        foreach (var zone in field.Zones)
        {
            zone.SetState(before, false, null);
        }

        f.Player.Transform.Position = new Vector3(0f, 0f, -4f);
        f.Player.StartAction(action, null, false);
        // Long enough for the first mowing stroke, which falls between 1.4 and 1.6 seconds after
        // the start.
        f.Host.RunFor(1.6f);

        var centre = new Vector2(0f, -4f + distance);
        foreach (var zone in field.Zones)
        {
            var p = zone.Transform.Position;
            var d = Vector2.Distance(new Vector2(p.X, p.Z), centre);
            // Zones near the rim are left unchecked. Half the diagonal of a 2-unit zone is about
            // 1.41, so a margin of 1.5 keeps out those the edge may cut: with radius 5, centres
            // nearer than 3.5 must be worked and those beyond 6.5 must not.
            if (d < radius - 1.5f)
            {
                Assert.Equal(action, zone.State);
            }
            else if (d > radius + 1.5f)
            {
                Assert.Equal(before, zone.State);
            }
        }

        // Right behind the character nothing is worked.
        Assert.Equal(before, ZoneAt(field, 0f, -9.5f).State);
    }

    [Fact]
    public void The_query_is_limited_to_the_zone_layer()
    {
        using var f = new FarmFixture();
        var field = Grid(f);
        var stray = f.Scene.CreateObject("stray");
        // This is the centre of the seeding circle, 5 ahead of the player at z = -4. With its
        // trigger, crop and owner set, the stray matches a real zone except that it is given no
        // layer here.
        stray.Transform.Position = new Vector3(0f, 0f, 1f);
        stray.AddComponent<BoxCollider>().IsTrigger = true;
        var fake = stray.AddComponent<FarmFieldZone>();
        fake.Init(FarmFixture.Weat);
        fake.SetOwner(field);
        f.Player.Transform.Position = new Vector3(0f, 0f, -4f);

        f.Player.StartAction(ActionList.Seed, null, false);
        f.Host.Step();

        Assert.Equal(ActionList.None, fake.State);
        // Shows that the query did run, so the untouched stray is not just the result of an idle
        // action.
        Assert.Equal(ActionList.Seed, ZoneAt(field, 0f, 1f).State);
    }

    [Fact]
    public void An_action_moves_a_zone_only_from_the_step_before_its_own()
    {
        using var f = new FarmFixture();
        var field = Grid(f);
        var watered = ZoneAt(field, -1f, 1f);
        var harvested = ZoneAt(field, 1f, 1f);
        var sown = ZoneAt(field, -3f, 1f);
        var bare = ZoneAt(field, 3f, 1f);
        // The four zones cover the four states, bare being left at None. All lie at z = 1, well
        // inside the circle of each of the three actions started below.
        watered.SetState(ActionList.Water, false, null);
        harvested.SetState(ActionList.Mow, false, null);
        sown.SetState(ActionList.Seed, false, null);
        f.Player.Transform.Position = new Vector3(0f, 0f, -4f);

        f.Player.StartAction(ActionList.Seed, null, false);
        f.Host.Step();
        Assert.Equal(ActionList.Water, watered.State);
        Assert.Equal(ActionList.Mow, harvested.State);
        Assert.Equal(ActionList.Seed, bare.State);
        f.Player.StopCurrentAction(ActionList.GeneralFarm, null);
        // A stopped action's component is gone only after a frame, so this step keeps it from
        // overlapping with the next action.
        f.Host.Step();

        // Sowing has just changed this zone, so it goes back to None to show that water skips
        // unsown ground.
        bare.ResetZone();
        f.Player.StartAction(ActionList.Water, null, false);
        f.Host.Step();
        Assert.Equal(ActionList.None, bare.State);
        Assert.Equal(ActionList.Water, sown.State);
        f.Player.StopCurrentAction(ActionList.GeneralFarm, null);
        f.Host.Step();

        bare.SetState(ActionList.Seed, false, null);
        // The mowing circle is centred 1 ahead instead of 5, so the player moves to the origin to
        // bring it back onto z = 1.
        f.Player.Transform.Position = new Vector3(0f, 0f, 0f);
        f.Player.StartAction(ActionList.Mow, null, false);
        f.Host.RunFor(1.6f);
        Assert.Equal(ActionList.Seed, bare.State);
        Assert.Equal(ActionList.Mow, watered.State);
    }

    [Fact]
    public void A_throw_launches_eight_to_eleven_seeds_at_once_then_one_every_interval()
    {
        using var f = new FarmFixture();
        Grid(f);
        // A fixed seed makes the forty throws repeat exactly, so the checks that both 8 and 11
        // turn up cannot fail by chance.
        f.Scene.Random.Seed(7);
        var counts = new List<int>();
        for (var k = 0; k < 40; k++)
        {
            var before = SeedsOut(f);
            f.Player.StartAction(ActionList.Seed, null, false);
            f.Host.Step();
            // Seeds of earlier throws are still in flight, so only the difference belongs to this
            // throw.
            counts.Add(SeedsOut(f) - before);
            f.Player.StopCurrentAction(ActionList.GeneralFarm, null);
        }

        Assert.All(counts, n => Assert.InRange(n, 8, 11));
        Assert.Contains(8, counts);
        Assert.Contains(11, counts);

        // Lets the seeds of the loop leave the scene first; if they vanished during the
        // measurement below, they would lower the counts.
        f.Host.RunFor(6f);
        var seedsBefore = SeedsOut(f);
        f.Player.StartAction(ActionList.Seed, null, false);
        f.Host.Step();
        var first = SeedsOut(f) - seedsBefore;
        f.Host.RunFor(1.9f);
        Assert.Equal(first, SeedsOut(f) - seedsBefore);
        // Brings the time to about 2.05 seconds after the throw. Nothing new was out at 1.9, so
        // the interval ends between the two.
        f.Host.RunFor(0.15f);
        Assert.InRange(SeedsOut(f) - seedsBefore - first, 8, 11);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 2f)]
    public void Thrown_seeds_fly_from_above_the_thrower_and_shrink_back_into_the_pool(bool special, float scale)
    {
        using var f = new FarmFixture();
        Grid(f);
        if (special)
        {
            // Must come before the throw, as the seeds are checked for their size and speed at
            // launch.
            f.Roster.AddSpecialTime();
        }

        f.Player.StartAction(ActionList.Seed, null, false);
        f.Host.Step();
        f.Player.StopCurrentAction(ActionList.GeneralFarm, null);
        var seeds = f.Scene.FindAll<PlantSeed>();
        Assert.NotEmpty(seeds);
        Assert.All(seeds, s => Assert.True(s.Transform.Position.Y > 1.5f));
        Assert.All(seeds, s => Assert.Equal(scale, s.Transform.LocalScale.X));
        var speed = seeds[0].GetComponent<Rigidbody>()!.Velocity.Length();
        // Scale multiplies the launch speed too: about 4 to 7 is accepted normally and 9 to 13 in
        // special mode, so the two ranges do not overlap.
        Assert.InRange(speed, (5f * scale) - 1f, (6f * scale) + 1f);

        f.Host.RunFor(6.5f);

        Assert.Empty(f.Scene.FindAll<PlantSeed>());
        // Finding no seeds would also hold if they were destroyed; the idle count shows that they
        // went back to the pool.
        Assert.True(f.Pool.IdleCount(PlantSeedPrefab.c_poolId) >= seeds.Count);
    }

    [Fact]
    public void The_first_stroke_of_the_harvest_comes_one_interval_after_the_start()
    {
        using var f = new FarmFixture();
        var field = Grid(f);
        var zone = ZoneAt(field, 0f, 1f);
        zone.SetState(ActionList.Water, false, null);
        // From the origin the mowing circle is centred on z = 1, right at the chosen zone, so only
        // timing decides when it changes.
        f.Player.Transform.Position = Vector3.Zero;

        f.Player.StartAction(ActionList.Mow, null, false);
        f.Host.RunFor(1.4f);
        Assert.Equal(ActionList.Water, zone.State);
        f.Host.RunFor(0.2f);
        Assert.Equal(ActionList.Mow, zone.State);
    }

    [Fact]
    public void Special_mode_widens_the_players_circle_at_the_next_query_but_not_a_workers()
    {
        using var f = new FarmFixture(tune: t =>
        {
            // Small and special radii are the same for all three actions, so a difference in the
            // results comes from who runs the action.
            t.Water = new WaterActionParameters { WaterRadius = 2f, SpecialWaterRadius = 6f };
            t.Mow = new MowActionParameters { MowRadius = 2f, MowSpecialRadius = 6f };
            t.Seed = new SeedActionParameters { SeedRadius = 2f, SpecialSeedRadius = 6f };
        });
        Grid(f);
        var worker = f.CreateCharacter<Character>("worker", new Vector3(0f, 0f, -4f));
        f.Player.StartAction(ActionList.Water, null, false);
        f.Player.StartAction(ActionList.Seed, null, false);
        worker.StartAction(ActionList.Mow, null, false);
        var water = f.Player.GetComponent<WaterAction>()!;
        var seed = f.Player.GetComponent<SeedAction>()!;
        var mow = worker.GetComponent<MowAction>()!;
        Assert.Equal(2f, water.CircleRadius());

        // Special time begins while the actions are already running. The same components must then
        // report 6, which shows that the radius is worked out on request and not fixed at the
        // start.
        f.Roster.AddSpecialTime();

        Assert.Equal(6f, water.CircleRadius());
        Assert.Equal(6f, seed.CircleRadius());
        Assert.Equal(2f, mow.CircleRadius());
        Assert.True(water.Running);
    }

    [Fact]
    public void One_query_works_at_most_thirty_zones()
    {
        using var f = new FarmFixture();
        // Zones of 0.5 units put roughly 300 in a circle of radius 5, far above the limit of
        // thirty.
        var field = Grid(f, side: 10f, perSide: 20);
        foreach (var zone in field.Zones)
        {
            zone.SetState(ActionList.Seed, false, null);
        }

        // Centres the circle on the middle of the field, so that none of it falls outside.
        f.Player.Transform.Position = new Vector3(0f, 0f, -5f);
        f.Player.StartAction(ActionList.Water, null, false);
        f.Host.Step();

        Assert.Equal(30, field.Zones.Count(z => z.State == ActionList.Water));
    }

    [Fact]
    public void The_farming_actions_slow_the_walk_and_leaving_stops_all_three()
    {
        using var f = new FarmFixture(tune: t => t.Water = new WaterActionParameters { WalkSpeedRatio = 0.5f });
        Grid(f);
        f.Player.StartAction(ActionList.Seed, null, false);
        f.Player.StartAction(ActionList.Water, null, false);
        f.Player.StartAction(ActionList.Mow, null, false);
        f.Player.StartAction(ActionList.Trade, new List<TradingData>(), false);
        // With all four actions started the speed reads the full m_moveSpeed; the ratio of 0.5
        // shows only at the end, where water is started alone.
        Assert.Equal(f.Player.m_moveSpeed, f.Player.MoveSpeed);

        // GeneralFarm stands for seed, water and mow together. Trade is outside that group and
        // must survive the call.
        f.Player.StopCurrentAction(ActionList.GeneralFarm, null);
        f.Host.Step();

        Assert.Null(f.Player.GetComponent<SeedAction>());
        Assert.Null(f.Player.GetComponent<WaterAction>());
        Assert.Null(f.Player.GetComponent<MowAction>());
        Assert.NotNull(f.Player.GetComponent<TradeAction>());
        Assert.Equal(f.Player.m_moveSpeed, f.Player.MoveSpeed);

        f.Player.StartAction(ActionList.Water, null, false);
        Assert.Equal(0.5f * f.Player.m_moveSpeed, f.Player.MoveSpeed);
    }
}
