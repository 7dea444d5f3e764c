/*
 * Checks what a single zone does when its state is set: taking a plant from the pool and giving it
 * back, dropping the harvest, tinting the soil and letting the plant lean away from characters.
 * The tests call SetState on one zone of a fixture field and then step the manual clock to sample
 * growth, colour and delivery at chosen moments. Colour and plant are separate, so a reset clears
 * one and leaves the other.
 */
using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Particles;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Tests.Sites;

public class FarmFieldZoneTests
{
    private static readonly Color s_red = new(238f / 255f, 153f / 255f, 71f / 255f, 1f);

    /// <summary>
    /// The collectibles lie still at first and get their target between 0.9 and 1.1 seconds after
    /// the cut. Without a harvester they keep none, so the same waiting time is checked for both
    /// cases.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_harvest_drops_the_yield_above_the_zone_and_sends_it_to_the_harvester(bool byCharacter)
    {
        using var f = new FarmFixture(yield: 3);
        var field = f.Field("field", Vector3.Zero);
        field.ForceState(2);
        var zone = field.Zones[7];

        zone.SetState(ActionList.Mow, true, byCharacter ? f.Player : null);

        var dropped = f.Plants.GameObject.GetComponentsInChildren<Collectible>().ToList();
        Assert.Equal(3, dropped.Count);
        Assert.All(dropped, c => Assert.True(Vector3.Distance(zone.Transform.Position + new Vector3(0f, 2f, 2f), c.Transform.Position) < 1e-4f));

        f.Host.RunFor(0.9f);
        Assert.All(dropped, c => Assert.Null(c.TargetCharacter));
        f.Host.RunFor(0.2f);
        if (byCharacter)
        {
            Assert.All(dropped, c => Assert.Same(f.Player, c.TargetCharacter));
        }
        else
        {
            Assert.All(dropped, c => Assert.Null(c.TargetCharacter));
        }
    }

    /// <summary>
    /// The zone goes from bare to Water without being sown, so it has to fetch a plant itself. The
    /// model starts at scale zero and is almost full at 1.9 seconds, while the fruits are still at
    /// zero then and have appeared by 5.9 seconds.
    /// </summary>
    [Fact]
    public void Watering_a_bare_zone_takes_a_plant_that_grows_from_nothing_with_late_fruit()
    {
        using var f = new FarmFixture();
        var field = f.Field("field", Vector3.Zero);
        var zone = field.Zones[0];

        zone.SetState(ActionList.Water, false, null);

        var plant = zone.CurrentPlant!;
        Assert.NotNull(plant);
        Assert.Equal(zone.Transform.Position, plant.Transform.Position);
        Assert.Equal(Vector3.Zero, plant.Model!.LocalScale);
        f.Host.RunFor(1.9f);
        Assert.All(Children(plant.Fruits!), t => Assert.Equal(Vector3.Zero, t.LocalScale));
        Assert.True(plant.Model.LocalScale.X > 0.99f);
        f.Host.RunFor(4f);
        Assert.All(Children(plant.Fruits!), t => Assert.True(t.LocalScale.LengthSquared() > 0f));
    }

    [Fact]
    public void Mowing_a_zone_without_plant_cuts_one_at_once_with_the_puff_and_gives_it_back()
    {
        using var f = new FarmFixture();
        var field = f.Field("field", Vector3.Zero);
        var zone = field.Zones[3];
        // The zone is bare, so the plant is taken and returned within the one SetState call. An
        // unchanged idle count proves that it came back.
        var idle = f.Pool.IdleCount(PlantPrefab.PoolId(FarmFixture.Weat));

        zone.SetState(ActionList.Mow, false, null);

        Assert.Null(zone.CurrentPlant);
        Assert.Equal(idle, f.Pool.IdleCount(PlantPrefab.PoolId(FarmFixture.Weat)));
        var puff = f.Particles.GameObject.GetComponentInChildren<ParticleSystem>();
        Assert.NotNull(puff);
        Assert.Equal(ParticleStopAction.Disable, puff.StopAction);
        Assert.True(puff.IsPlaying);
        Assert.True(Vector3.Distance(zone.Transform.Position + new Vector3(0f, 1.5f, 0f), puff.Transform.Position) < 1e-4f);
        Assert.Single(f.Plants.GameObject.GetComponentsInChildren<Collectible>());
    }

    [Fact]
    public void The_soil_reddens_over_five_seconds_and_whitens_back_from_the_colour_reached()
    {
        using var f = new FarmFixture();
        var field = f.Field("field", Vector3.Zero);
        var zone = field.Zones[0];
        var renderer = zone.GetComponent<MeshRenderer>()!;
        Assert.Null(renderer.OverrideColor);

        zone.SetState(ActionList.Water, false, null);
        f.Host.RunFor(2.5f);
        var half = zone.Tint;
        // Halfway through the five seconds green is halfway from 1 to 153/255 = 0.6, so about 0.8.
        // One decimal of tolerance absorbs the frame steps.
        Assert.Equal(MathUtil.Lerp(1f, s_red.G, 0.5f), half.G, 1);

        // The tint lies over the soil's own colour: watered soil is a darker, redder brown.
        var soil = renderer.Color;
        Assert.Equal(soil.G * half.G, renderer.OverrideColor!.Value.G, 4);

        zone.SetState(ActionList.Mow, false, null);
        f.Host.Step();
        var afterCut = zone.Tint;
        // One frame after the cut, a whitening that began at full red would be near 0.6, below the
        // value reached, and a jump to white would be exactly 1. Both bounds are needed to rule
        // these out.
        Assert.True(afterCut.G < 1f && afterCut.G >= half.G, "the whitening starts from the colour reached");
        f.Host.RunFor(5.1f);
        Assert.Equal(Color.White, zone.Tint);
        // The override stays set after the whitening, unlike the null it started from, but white
        // times the soil colour is the soil colour again.
        Assert.Equal(soil, renderer.OverrideColor);
    }

    [Fact]
    public void Resetting_a_zone_returns_its_plant_without_touching_its_colour()
    {
        using var f = new FarmFixture();
        var field = f.Field("field", Vector3.Zero);
        var zone = field.Zones[0];
        zone.SetState(ActionList.Water, false, null);
        // Lets the soil reach full red first, so that any change of colour made by the reset would
        // show.
        f.Host.RunFor(5.1f);

        zone.ResetZone();

        Assert.Equal(ActionList.None, zone.State);
        Assert.Null(zone.CurrentPlant);
        Assert.Equal(s_red, zone.Tint);
    }

    /// <summary>
    /// The rows fit t = (3 - squared distance) / 8, held at 0 from 3 upwards: 1 gives 2/8 = 0.25
    /// and 0 gives 3/8 = 0.375. At distance 0 the direction is the zero vector, so the blend only
    /// shortens the up vector and the plant stays upright once it is normalised.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.25f)]
    [InlineData(0f, 0.375f)]
    [InlineData(3f, 0f)]
    [InlineData(9f, 0f)]
    public void A_plant_leans_away_from_the_nearest_character(float squaredDistance, float t)
    {
        using var f = new FarmFixture();
        var field = f.Field("field", Vector3.Zero);
        var zone = field.Zones[12];
        zone.SetState(ActionList.Seed, false, null);
        var plant = zone.CurrentPlant!;
        var d = new Vector3(MathF.Sqrt(squaredDistance), 0f, 0f);
        // Places the player so that d points from the player to the plant. At distance 1 the blend
        // is (0.25, 0.75, 0), which normalises to about (0.32, 0.95, 0), a lean away from the
        // player.
        f.Player.Transform.Position = plant.Transform.Position - d;
        // A second character well out of reach, there to show that the nearest one decides the
        // lean.
        var far = f.CreateCharacter<TestFarmWorker>("far", plant.Transform.Position + new Vector3(0f, 0f, 20f));

        f.Host.Step();

        var expected = Vector3.Lerp(Vector3.UnitY, d, t);
        expected = Vector3.Normalize(expected);
        Assert.True(Vector3.Distance(expected, plant.Transform.Up) < 1e-3f, $"up {plant.Transform.Up} expected {expected}");
        Assert.NotNull(far);
    }

    /// <summary>
    /// Yields direct children only, and lazily, so scales are read when the assertion walks the
    /// sequence.
    /// </summary>
    private static IEnumerable<Furrow.Engine.Scenes.Transform> Children(Furrow.Engine.Scenes.Transform t)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            yield return t.GetChild(i);
        }
    }
}
