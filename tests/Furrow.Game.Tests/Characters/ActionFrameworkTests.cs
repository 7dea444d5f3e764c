/*
 * Exercises how a character starts, stops and completes actions, how the registry turns a kind
 * into a component, and whether the tuning assets load. Most tests take a rig from RigWithActions,
 * whose factories make recording actions, then drive StartAction and StopCurrentAction and look at
 * the components on the character's object. Stopping works in two stages: an action is completed
 * at once, but its component leaves only when the host steps the frame. Tests that compare counts
 * before and after a stop rely on that gap. The registry and asset tests need no character and use
 * a bare Scene.
 */
using Furrow.Engine.Diagnostics;
using Furrow.Engine.Scenes;

namespace Furrow.Game.Tests.Characters;

public class ActionFrameworkTests
{
    private static CharacterRig RigWithActions()
    {
        var rig = new CharacterRig();
        // The rig arrives with the game's own actions registered. Registering a kind again puts
        // the recording action in its place, and kinds left out here keep what the rig gave them.
        foreach (var kind in new[] { ActionList.Seed, ActionList.Water, ActionList.Mow, ActionList.Trade })
        {
            rig.Actions.Register(kind, static () => new RecordingAction());
        }

        // Terraform needs its own class because stopping it depends on the tile it was started
        // with.
        rig.Actions.Register(ActionList.Terraform, static () => new TileAction());
        return rig;
    }

    /// <summary>
    /// Completed actions are filtered out because they remain on the object until the frame ends.
    /// The list is a snapshot, so a test can take it before a stop and still inspect the actions
    /// that the stop completed.
    /// </summary>
    private static List<CharacterAction> Running(Character c) =>
        c.GameObject.Components.OfType<CharacterAction>().Where(a => !a.IsCompleted).ToList();

    [Theory]
    [InlineData(ActionList.None)]
    [InlineData(ActionList.GeneralFarm)]
    [InlineData((ActionList)13)] // the first value past the table, now that every kind has its class
    [InlineData((ActionList)42)]
    public void Requests_outside_the_table_create_nothing_and_warn(ActionList action)
    {
        var rig = RigWithActions();
        // A valid action is started first, so that the single running action found below proves
        // that the refused request neither added one nor stopped the one at work.
        rig.Player.StartAction(ActionList.Seed, null, false);
        rig.Player.StartAction(action, null, false);
        // A refused request resets CurrentAction to None although the seeding still runs, so
        // CurrentAction cannot be used to tell whether something is running.
        Assert.Equal(ActionList.None, rig.Player.CurrentAction);
        Assert.Single(Running(rig.Player));
        // A value without a name prints as its number, so the last case expects "UNKNOWN ACTION :
        // 42".
        Assert.Contains(rig.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == "UNKNOWN ACTION : " + action);
    }

    [Fact]
    public void Starting_sets_the_type_then_inits_and_executes_once_with_the_parameter_untouched()
    {
        var rig = RigWithActions();
        var site = new object();
        rig.Player.StartAction(ActionList.Water, site, false);
        var action = Assert.IsType<RecordingAction>(Assert.Single(Running(rig.Player)));
        // The list is compared whole, so a second Execute or a swapped order fails. "Init Water"
        // also shows that the type was set before Init ran, since the action reports its own type
        // there.
        Assert.Equal(["Init Water", "Execute"], action.Calls);
        Assert.Same(site, action.ExecutionParameter);
        Assert.Same(rig.Player, action.Character);
        Assert.Equal(ActionList.Water, rig.Player.CurrentAction);
    }

    [Fact]
    public void General_farm_stops_every_farming_action_and_none_stops_everything()
    {
        var rig = RigWithActions();
        var tile = rig.Scene.CreateObject("Tile").AddComponent<GroundTile>();
        rig.Player.StartAction(ActionList.Seed, null, false);
        // Starting a kind that already runs adds a second component and does not replace the
        // first, hence the count of 2 below.
        rig.Player.StartAction(ActionList.Seed, null, false);
        rig.Player.StartAction(ActionList.Mow, null, false);
        rig.Player.StartAction(ActionList.Trade, null, false);
        rig.Player.StartAction(ActionList.Terraform, tile, false);
        Assert.Equal(2, Running(rig.Player).Count(a => a.ActionType == ActionList.Seed));

        rig.Player.StopCurrentAction(ActionList.GeneralFarm, null);
        // Five actions were started. The two seedings and the mowing count as farming and are
        // completed, which leaves Trade and Terraform in their starting order.
        Assert.Equal([ActionList.Trade, ActionList.Terraform], Running(rig.Player).Select(a => a.ActionType));

        // Completed actions stay on the object until the frame ends, then go.
        Assert.Equal(5, rig.Player.GameObject.Components.OfType<CharacterAction>().Count());
        // The step ends the frame and removes the three completed components, so 5 becomes 2.
        rig.Host.Step();
        Assert.Equal(2, rig.Player.GameObject.Components.OfType<CharacterAction>().Count());

        // None matches everything when stopping, whereas StartAction refuses it as an unknown
        // kind.
        rig.Player.StopCurrentAction(ActionList.None, null);
        Assert.Empty(Running(rig.Player));
    }

    [Fact]
    public void A_land_purchase_stops_only_for_its_own_tile()
    {
        var rig = RigWithActions();
        var a = rig.Scene.CreateObject("TileA").AddComponent<GroundTile>();
        var b = rig.Scene.CreateObject("TileB").AddComponent<GroundTile>();
        rig.Player.StartAction(ActionList.Terraform, a, false);
        rig.Player.StartAction(ActionList.Terraform, b, false);
        // A parameter of the wrong type does not prevent the start. The action simply ends up
        // without a tile, which the second stop below depends on.
        rig.Player.StartAction(ActionList.Terraform, "not a tile", false);
        // The list is taken before the first stop, because Running would no longer return the
        // completed ones. Its order is tile a, tile b, no tile, and the expected counts follow it.
        var actions = Running(rig.Player).Cast<TileAction>().ToList();

        rig.Player.StopCurrentAction(ActionList.Terraform, a);
        Assert.Equal([1, 0, 0], actions.Select(x => x.Completions));

        // An owner that is no tile matches only the purchase that has none.
        rig.Player.StopCurrentAction(ActionList.Terraform, new object());
        // The third action goes from 0 to 1, while the one for tile b is still untouched because
        // the owner was not its tile.
        Assert.Equal([1, 0, 1], actions.Select(x => x.Completions));

        // A second stop in the same frame does not complete an action twice.
        rig.Player.StopCurrentAction(ActionList.Terraform, a);
        // Only the action for tile b is still running, so None completes that one. The other two
        // are still on the object, as no frame has passed, and must keep their count of 1.
        rig.Player.StopCurrentAction(ActionList.None, null);
        Assert.Equal([1, 1, 1], actions.Select(x => x.Completions));
    }

    [Fact]
    public void The_walking_ratio_applies_while_the_action_runs_and_is_restored_on_completion()
    {
        var rig = RigWithActions();
        var ratio = rig.Scene.Assets.Load<SeedActionParameters>("ActionParameters/SeedParameters")!.WalkSpeedRatio;
        // With a ratio of 1 the speed checks below would pass even if the ratio were ignored, so
        // the asset has to hold some other value.
        Assert.NotEqual(1f, ratio);
        var baseSpeed = rig.Player.m_moveSpeed;
        Assert.Equal(baseSpeed, rig.Player.MoveSpeed);
        rig.Player.StartAction(ActionList.Seed, null, false);
        Assert.Equal(baseSpeed * ratio, rig.Player.MoveSpeed, 4);
        rig.Player.StopCurrentAction(ActionList.Seed, null);
        // The comparison is exact, unlike the rounded one above, so a restore that left a small
        // float error behind would fail.
        Assert.Equal(baseSpeed, rig.Player.MoveSpeed);

        // A missing asset skips the ratio.
        rig.Actions.Register(ActionList.Mine, static () => new RecordingAction { Asset = "NoSuchParameters" });
        // The action still starts when its asset cannot be found. Its Parameters stay null and the
        // speed is left at its base value.
        rig.Player.StartAction(ActionList.Mine, null, false);
        Assert.Null(Running(rig.Player).Single().Parameters);
        Assert.Equal(baseSpeed, rig.Player.MoveSpeed);
    }

    [Fact]
    public void A_special_request_of_the_player_adds_time_before_the_action_starts_and_a_workers_never_does()
    {
        var rig = RigWithActions();
        var worker = rig.AddWorker("weat");
        // The last argument asks for special time, but for a worker it adds nothing to the
        // roster's clock.
        worker.StartAction(ActionList.Seed, null, true);
        Assert.False(rig.Roster.IsInSpecialMode);
        Assert.False(((RecordingAction)Running(worker).Single()).SawSpecialMode);

        rig.Player.StartAction(ActionList.Seed, null, true);
        // No frame has run since the request, so the clock still holds the full amount and can be
        // compared exactly.
        Assert.Equal(rig.Roster.m_timeAddedPerRewarded, rig.Roster.SpecialTimeLeft);
        // The action recorded the mode as already on, which holds only if the time is added before
        // the action is started.
        Assert.True(((RecordingAction)Running(rig.Player).Single()).SawSpecialMode);

        // Workers never work in the special mode, even while the player's runs.
        worker.StartAction(ActionList.Water, null, false);
        // The worker's seeding is still running, so the new watering is the last in the list.
        Assert.False(((RecordingAction)Running(worker).Last()).SawSpecialMode);
    }

    [Fact]
    public void The_registry_refuses_kinds_that_stand_for_no_single_action()
    {
        var scene = new Scene("registry");
        var registry = scene.GetSystem<CharacterActionRegistry>();
        // GeneralFarm and None are accepted when stopping, where they match several actions, but
        // neither could name one class to create, so registering them throws.
        Assert.Throws<ArgumentException>(() => registry.Register(ActionList.GeneralFarm, static () => new RecordingAction()));
        Assert.Throws<ArgumentException>(() => registry.Register(ActionList.None, static () => new RecordingAction()));
        registry.Register(ActionList.Build, static () => new RecordingAction());
        Assert.IsType<RecordingAction>(registry.Create(ActionList.Build));
        Assert.True(registry.Unregister(ActionList.Build));
        // Creating a kind without a factory gives null and does not throw, so callers have to
        // check the result.
        Assert.Null(registry.Create(ActionList.Build));
    }

    /// <summary>
    /// Each row ties a file name to the class it must load as and the kind it must carry. A new
    /// tuning asset is covered only once it has a row here.
    /// </summary>
    public static TheoryData<string, Type, ActionList> Assets => new()
    {
        { "SeedParameters", typeof(SeedActionParameters), ActionList.Seed },
        { "WaterParameters", typeof(WaterActionParameters), ActionList.Water },
        { "MowParameters", typeof(MowActionParameters), ActionList.Mow },
        { "TradeParameters", typeof(TradeActionParameters), ActionList.Trade },
        { "TerraformParameters", typeof(TerraformActionParameters), ActionList.Terraform },
        { "MineParameters", typeof(MineActionParameters), ActionList.Mine },
        { "BuildParameters", typeof(BuildActionParameters), ActionList.Build },
        { "LootParameters", typeof(LootActionParameters), ActionList.Loot },
        { "GrangeStoreParameters", typeof(GrangeStoreActionParameters), ActionList.GrangeStore },
    };

    [Theory]
    [MemberData(nameof(Assets))]
    public void Every_tuning_asset_loads_as_its_class_with_its_action_and_a_sane_ratio(string file, Type type, ActionList action)
    {
        var scene = new Scene("assets");
        var log = new CaptureSink();
        scene.Log.AddSink(log);
        // The asset class is known only at run time, so the generic Load is closed by reflection.
        // GetMethod with just a name throws if the class gains a second public Load.
        var load = typeof(Furrow.Engine.Assets.AssetStore).GetMethod("Load")!.MakeGenericMethod(type);
        var asset = (ActionParameters?)load.Invoke(scene.Assets, ["ActionParameters/" + file]);
        Assert.NotNull(asset);
        // An asset that loads but logs something along the way fails as well.
        Assert.Empty(log.Entries);
        Assert.Equal(action, asset.Action);
        // Both bounds are allowed: 1 leaves the walking speed as it is, and the floor of 0.1 keeps
        // the character from standing still.
        Assert.InRange(asset.WalkSpeedRatio, 0.1f, 1f);
    }

    [Fact]
    public void The_seed_asset_reads_its_ranges()
    {
        var scene = new Scene("seed");
        var seed = scene.Assets.Load<SeedActionParameters>("ActionParameters/SeedParameters")!;
        Assert.Equal("seed_plant", seed.SeedTemplateId);
        Assert.Equal(8, seed.SeedsThrown.min);
        Assert.Equal(12, seed.SeedsThrown.max);
        Assert.True(seed.ThrowStrength.max >= seed.ThrowStrength.min);
        // These values come from a directly constructed object and not from a file, so they pin
        // the defaults of the class itself.
        var defaults = new TradeActionParameters();
        Assert.Equal((1, 10), (defaults.QuantityPerTrades.min, defaults.QuantityPerTrades.max));
        Assert.Equal(1f, defaults.WalkSpeedRatio);
    }
}
