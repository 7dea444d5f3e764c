/*
 * Checks farm sites against the game scene that GameScene.Build makes, rather than against
 * hand-built pieces. Each test calls Game, which builds the scene on an in-memory store and steps
 * a headless host until the menu state is reached. Tests that need play to run then change the
 * state to "game", warp the player to a site and let the host advance frames, because zones,
 * trades and labels react only as time passes. Results are read from the site elements, the
 * inventory, the navigation surface, the draw list or the store.
 */
using System.Numerics;
using Furrow.Engine.Diagnostics;
using Furrow.Engine.Hosting;
using Furrow.Engine.Scenes;
using Furrow.Engine.Storage;
using Nerva.Inventory;

namespace Furrow.Game.Tests.Sites;

public class FarmLevelTests
{
    /// <summary>
    /// Rethrow makes an exception inside the scene fail the test. The sink is attached before the
    /// build so that messages logged while the level is put together are captured too. A caller
    /// passes its own store when it wants to read back what was saved.
    /// </summary>
    private static (Scene Scene, HeadlessHost Host, GameSceneRefs Refs, CaptureSink Log) Game(MemoryPreferenceStore? store = null)
    {
        var scene = new Scene("game") { ExceptionPolicy = ExceptionPolicy.Rethrow, Store = store ?? new MemoryPreferenceStore() };
        var log = new CaptureSink();
        scene.Log.AddSink(log);
        var refs = GameScene.Build(scene);
        var host = new HeadlessHost(scene);
        Assert.True(host.RunUntil(() => refs.States.CurrentState == "menu", 600), "the start-up reaches the menu");
        return (scene, host, refs, log);
    }

    /// <summary>
    /// Falls back to a search by element name when the lookup by id gives no object with a field on
    /// it. Single throws if no field, or more than one, bears the name, so a wrong id fails here
    /// and not later as a null.
    /// </summary>
    private static FarmFieldElement Field(Scene scene, string id) => scene.Find(id)?.GetComponent<FarmFieldElement>()
        ?? scene.FindAll<FarmFieldElement>(true).Single(f => f.Name == id);

    [Fact]
    public void The_levels_fields_and_merchant_are_real_sites_and_touching_fields_merge()
    {
        var (scene, _, refs, log) = Game();

        var fields = refs.World.Elements.OfType<FarmFieldElement>().ToList();
        Assert.Equal(7, fields.Count);
        var weat1 = Field(scene, "field_weat_1");
        var weat2 = Field(scene, "field_weat_2");
        Assert.True(weat1.Active && weat2.Active);
        // The first field owns the merged group: it stays unmerged and holds the zones of both,
        // while the second is only marked as merged.
        Assert.False(weat1.Merged);
        Assert.True(weat2.Merged);
        Assert.Equal(72, weat1.Zones.Count); // two fields of 6 by 6
        Assert.All(weat1.Zones, z => Assert.NotNull(z.Owner));

        var merchant = Assert.Single(refs.World.Elements.OfType<MerchantElement>());
        Assert.True(merchant.Active);
        Assert.Equal(["weat", "carrot", "corn", "egg", "lotus"], merchant.TradingData.Select(t => t.CurrencyTaken));

        Assert.True(PlantsManager.In(scene)!.IsResourceAvailable("weat"));
        Assert.False(PlantsManager.In(scene)!.IsResourceAvailable("corn"));
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains("Farm", StringComparison.Ordinal));
    }

    [Fact]
    public void The_player_sows_a_field_of_the_level_with_the_shipped_tuning_and_its_steps_are_saved()
    {
        var store = new MemoryPreferenceStore();
        var (scene, host, refs, _) = Game(store);
        refs.States.ChangeState("game");
        var field = Field(scene, "field_weat_1");
        var player = CharactersManager.In(scene)!.Player!;
        // The player must be placed and a few frames run before the action starts, so that the
        // scene has taken in the new position.
        player.WarpTo(field.Transform.Position - new Vector3(0f, 0f, 1f));
        host.RunFor(0.2f);
        player.StartAction(field.CurrentAction, null, false);

        // Walk up and down the two merged fields until sowing completes.
        host.BeforeFrame = s => Walk(player, field, s.Clock.Time);
        // The limit is 2400, from 60 * 40. The hook is cleared straight afterwards so that later
        // frames no longer move the player.
        var done = host.RunUntil(() => field.CurrentActionIndex == 1, 60 * 40);
        host.BeforeFrame = null;
        Assert.True(done, "sowing completes while the player walks over the field");
        Assert.All(field.Zones, z => Assert.Equal(ActionList.Seed, z.State));

        field.ForceState(2);
        refs.World.SaveWorld();
        // The line break in the expected text pins the whole value: without it, ":2" would also
        // match a saved ":20".
        Assert.Contains(field.SaveID() + ":2\n", store.GetString("w_elements"), StringComparison.Ordinal);
    }

    [Fact]
    public void Selling_a_harvest_at_the_merchant_pays_the_level_prices()
    {
        var (scene, host, refs, _) = Game();
        refs.States.ChangeState("game");
        var merchant = refs.World.Elements.OfType<MerchantElement>().Single();
        var inventory = InventoryManager.In(scene)!;
        // The balance is taken before the sale because the expected sum is a gain on top of
        // whatever the player already holds.
        var coins = inventory.GetCurrency("coin");
        inventory.AddCurrency("weat", 10);
        inventory.AddCurrency("carrot", 4);
        var player = CharactersManager.In(scene)!.Player!;

        player.WarpTo(merchant.Transform.Find("TradeZone")!.Position with { Y = 0f });
        Assert.True(host.RunUntil(() => inventory.GetCurrency("weat") == 0 && inventory.GetCurrency("carrot") == 0, 600));

        var weat = merchant.TradingData.Single(t => t.CurrencyTaken == "weat").GivenAmountPerPack;
        var carrot = merchant.TradingData.Single(t => t.CurrencyTaken == "carrot").GivenAmountPerPack;
        // Multiplying units by the price per pack holds only while both trades take packs of one
        // unit. A level that sells weat or carrot in larger packs needs the pack size in this sum.
        Assert.Equal(coins + (10 * weat) + (4 * carrot), inventory.GetCurrency("coin"));
        _ = scene;
    }

    [Fact]
    public void The_merchants_trade_zone_is_in_front_of_the_stall_as_the_game_camera_sees_it_and_the_stall_blocks_the_way()
    {
        var (scene, _, refs, _) = Game();
        var merchant = refs.World.Elements.OfType<MerchantElement>().Single();
        var zone = merchant.Transform.Find("TradeZone")!;
        var box = zone.GameObject.GetComponent<Furrow.Engine.Physics.BoxCollider>()!;
        var camera = refs.Cameras.GetVirtualCamera("GameCamera")!;
        // The camera's forward vector is flattened to the ground and reversed, so it points from
        // the scene back to the viewer.
        var towardsCamera = -new Vector3(camera.Transform.Forward.X, 0f, camera.Transform.Forward.Z);
        var stall = merchant.Transform.Position;

        // The zone lies between the stall and the camera, and the counter faces the same way.
        var zoneOffset = zone.Position - stall;
        zoneOffset.Y = 0f;
        // A dot product of two unit vectors above 0.9 allows the zone to lie about 25 degrees off
        // the camera direction at most.
        Assert.True(Vector3.Dot(Vector3.Normalize(zoneOffset), Vector3.Normalize(towardsCamera)) > 0.9f, $"zone at {zone.Position}, stall at {stall}");
        var counter = merchant.Transform.Find("StandPnj00/Counter")!.Position - merchant.Transform.Find("StandPnj00/Merchant")!.Position;
        // Only the sign matters here, so nothing is normalised, and the height difference drops
        // out because the camera direction has no vertical part.
        Assert.True(Vector3.Dot(counter, towardsCamera) > 0f, "the merchant stands behind the counter as the camera sees it");

        // The stall is no way through, and the zone can be stood in on its camera side.
        var surface = scene.FindFirst<LandNavigation>()!.Surface!;
        Assert.False(surface.IsOnSurface(stall));
        var across = Vector3.UnitX * 1.6f;
        // The line runs 1.6 units to either side of the stall's centre, so it asks whether one can
        // walk straight across it.
        Assert.False(surface.IsLineWalkable(stall - across, stall + across));
        Assert.True(surface.SamplePosition(zone.Position with { Y = 0f }, 2f, out var standing));
        var local = standing - zone.Position;
        // The offset is compared with half the box size on the world axes, less a margin of 0.3. A
        // box 2 units wide would therefore need the standing point within 0.7 of its centre.
        Assert.True(MathF.Abs(local.X) < (box.Size.X / 2f) - 0.3f && MathF.Abs(local.Z) < (box.Size.Z / 2f) - 0.3f, $"nearest walkable point {standing} is not well inside the zone around {zone.Position}");
    }

    [Fact]
    public void While_selling_the_farmers_labels_are_drawn_over_the_merchants_picto()
    {
        var (scene, host, refs, _) = Game();
        refs.States.ChangeState("game");
        var merchant = refs.World.Elements.OfType<MerchantElement>().Single();
        InventoryManager.In(scene)!.AddCurrency("weat", 40);
        CharactersManager.In(scene)!.Player!.WarpTo(merchant.Transform.Find("TradeZone")!.Position with { Y = 0f });
        // Long enough for the trade to start and a label to be in the air when the draw list is
        // collected.
        host.RunFor(1.5f);

        var drawn = new List<Furrow.Engine.UI.UiDrawCommand>();
        scene.GetSystem<Furrow.Engine.UI.UiSystem>().CollectDrawCommands(drawn);
        var picto = merchant.Picto!.Transform;
        var lastOfPicto = drawn.FindLastIndex(c => c.Source.Transform.IsChildOf(picto));
        var firstLabel = drawn.FindIndex(c => c.Text is { } t && t.StartsWith('+'));
        Assert.True(lastOfPicto >= 0, "the picto shows while the farmer sells");
        Assert.True(firstLabel >= 0, "a collect label shows while the farmer sells");
        // Commands later in the list are drawn on top, so comparing the first label with the last
        // picto command covers every pair. The two checks before it matter because a missing item
        // gives index -1, and a missing picto would otherwise pass.
        Assert.True(firstLabel > lastOfPicto, "the merchant's picto is drawn over the farmer's labels");
    }

    /// <summary>Sweeps the player left and right over the field while moving along it, facing where it goes.</summary>
    private static void Walk(Player player, FarmFieldElement field, float time)
    {
        var centre = field.Transform.Position;
        // X swings 1.6 units to each side about every 4.8 seconds, while Z drifts between 1 unit
        // before and 5 units beyond the first field's centre about every 18 seconds. The shift of
        // 2 along Z centres the sweep between the two merged fields.
        var target = centre + new Vector3(MathF.Sin(time * 1.3f) * 1.6f, 0f, (MathF.Sin(time * 0.35f) * 3f) + 2f);
        var offset = target - player.Transform.Position;
        offset.Y = 0f;
        // Skips the move within 0.01 units of the target, since normalising a zero offset would
        // give NaN.
        if (offset.LengthSquared() > 1e-4f)
        {
            // The vector is capped at MoveSpeed * 4 / 60 and is never longer than the distance
            // left. At a speed of 3 the cap is 0.2.
            player.Move(Vector3.Normalize(offset) * MathF.Min(offset.Length(), player.MoveSpeed * 4f / 60f), true);
        }
    }
}
