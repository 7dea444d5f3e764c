/*
 * Exercises the farm field's rules: when a step of its roll completes, how neighbouring fields
 * merge into one group, and what is offered to a player or started for a worker on entering and
 * leaving. Each test builds its own fixture, which supplies the scene, the player, the plant pool,
 * the log and a view that records offers, and disposes it at the end. Steps are advanced by zone
 * reports or by forcing the state. Where triggers, delays or fades matter, the test moves the
 * player and then runs the host for a stretch of game time before asserting.
 */
using System.Numerics;

namespace Furrow.Game.Tests.Sites;

/// <summary>
/// The roll has three steps, by index: 0 sowing, 1 watering, 2 harvest, then back to 0. A zone's
/// state names the last step done on it, so a field waiting for water has its zones at Seed, and
/// one ready to harvest has them at Water.
/// </summary>
public class FarmFieldTests
{
    [Theory]
    [InlineData(5, 23)] // 22/25 = 0.88 < 0.9, 23/25 = 0.92
    [InlineData(4, 15)] // 14/16 = 0.875 < 0.9, 15/16 = 0.9375
    public void Sowing_completes_with_the_report_that_reaches_the_ratio(int perSide, int completingReport)
    {
        using var f = new FarmFixture();
        var field = f.Field("field", Vector3.Zero, zonesPerSide: perSide);
        Assert.Equal(perSide * perSide, field.Zones.Count);

        // One report short of the threshold: the step must hold and the count must show exactly
        // the zones done so far.
        f.Report(field, completingReport - 1);
        Assert.Equal(0, field.CurrentActionIndex);
        Assert.Equal(completingReport - 1, field.ZonesReady);

        f.Report(field, 1);
        Assert.Equal(1, field.CurrentActionIndex);
        Assert.Equal(0, field.ZonesReady);
        // Completion covers the zones nobody worked as well: with 25 zones, the two left over
        // after report 23 must also be sown and carry a plant.
        Assert.All(field.Zones, z => Assert.Equal(ActionList.Seed, z.State));
        Assert.All(field.Zones, z => Assert.NotNull(z.CurrentPlant));
    }

    [Fact]
    public void Two_merged_fields_complete_sowing_with_the_45th_report_over_both()
    {
        // Over 50 zones the 0.9 ratio needs 45 reports: 20 through b's zones and 24 more make 44
        // (0.88), and the next one completes the step. The neighbour's own count must stay at
        // zero, or reports would be split between two fields.
        using var f = new FarmFixture();
        var a = f.Field("a", Vector3.Zero);
        var b = f.Field("b", new Vector3(4f, 0f, 0f));
        FarmFixture.Neighbours(a, b);
        a.MergeOtherFieldsZones();
        Assert.Equal(50, a.Zones.Count);

        // Reports come from b's own zones too: they now go to a.
        foreach (var zone in b.Zones.Take(20))
        {
            zone.SetState(ActionList.Seed, true, f.Player);
        }

        Assert.Equal(20, a.ZonesReady);
        Assert.Equal(0, b.ZonesReady);
        f.Report(a, 24);
        Assert.Equal(0, a.CurrentActionIndex);
        f.Report(a, 1);
        Assert.Equal(1, a.CurrentActionIndex);
        Assert.All(a.Zones, z => Assert.Equal(ActionList.Seed, z.State));
    }

    [Fact]
    public void The_harvest_completes_with_the_last_zone_then_the_roll_wraps_on_cleared_ground()
    {
        using var f = new FarmFixture();
        var field = f.Field("field", Vector3.Zero);
        field.ForceState(2);
        // Read after ForceState, when the zones already hold their plants, so the later difference
        // of 25 is exactly what the harvest hands back to the pool.
        var idleBefore = f.Pool.IdleCount(PlantPrefab.PoolId(FarmFixture.Weat));

        // The 0.9 ratio does not apply to the harvest: 24 of 25 is 0.96, yet the step must stay
        // open until the last zone is cut.
        f.Report(field, 24);
        Assert.Equal(2, field.CurrentActionIndex);
        f.Report(field, 1);

        Assert.Equal(0, field.CurrentActionIndex);
        Assert.All(field.Zones, z => Assert.Equal(ActionList.None, z.State));
        Assert.All(field.Zones, z => Assert.Null(z.CurrentPlant));
        Assert.Equal(idleBefore + 25, f.Pool.IdleCount(PlantPrefab.PoolId(FarmFixture.Weat)));
    }

    [Fact]
    public void A_report_of_another_step_or_a_repeated_state_counts_for_nothing()
    {
        using var f = new FarmFixture();
        var field = f.Field("field", Vector3.Zero);
        var zone = field.Zones[0];
        // The field is still at sowing, so a watering report must not count. The repeated sowing
        // below uses a different zone, so this state cannot influence it.
        zone.SetState(ActionList.Water, true, f.Player);
        Assert.Equal(0, field.ZonesReady);

        var other = field.Zones[1];
        other.SetState(ActionList.Seed, true, f.Player);
        other.SetState(ActionList.Seed, true, f.Player);
        Assert.Equal(1, field.ZonesReady);
    }

    [Fact]
    public void Merging_takes_the_step_zones_triggers_and_picto_place_of_the_neighbour()
    {
        using var f = new FarmFixture();
        var a = f.Field("a", Vector3.Zero);
        var b = f.Field("b", new Vector3(0f, 0f, 4f));
        FarmFixture.Neighbours(a, b);
        // The neighbour is put one step ahead with three zones watered, so the merge has both a
        // step and a partial count to carry over.
        b.ForceState(1);
        f.Report(b, 3);
        // Both places are read before the merge, because merging moves a's picto to their
        // midpoint.
        var pictoA = a.Picto!.Transform.Position;
        var pictoB = b.Picto!.Transform.Position;

        a.MergeOtherFieldsZones();

        Assert.True(b.Merged);
        Assert.False(a.Merged);
        Assert.Equal(1, a.CurrentActionIndex);
        Assert.Equal(3, a.ZonesReady);
        Assert.Equal(50, a.Zones.Count);
        // The absorbed field keeps its own list of 25 zones although each zone now answers to a;
        // the two lists share those zone objects.
        Assert.Equal(25, b.Zones.Count);
        Assert.All(a.Zones, z => Assert.Same(a, z.Owner));

        // The field that was bare shows buds and waits for water like its neighbour; the neighbour's
        // three watered zones stay watered, and they are the three counted.
        Assert.Equal(3, a.Zones.Count(z => z.State == ActionList.Water));
        // 47 is a's 25 zones raised from bare to sown plus the neighbour's 22 that were not yet
        // watered.
        Assert.Equal(47, a.Zones.Count(z => z.State == ActionList.Seed));
        // Only triggers parented directly to the field count: its own and the one moved over from
        // the neighbour, which must be left with none.
        Assert.Equal(2, a.GameObject.GetComponentsInChildren<CompoundTrigger>(true).Count(t => t.Transform.Parent == a.Transform));
        Assert.Empty(b.GameObject.GetComponentsInChildren<CompoundTrigger>(true));
        Assert.Equal((pictoA + pictoB) * 0.5f, a.Picto.Transform.Position);
        Assert.False(b.Picto.GameObject.ActiveSelf);

        // An absorbed field is silent.
        b.ForceState(2);
        // Neither forcing nor loading may act after absorption, since b's zones now belong to a.
        // Its step stays 1, and 22 of its 25 zones are still only sown.
        b.LoadData("2");
        Assert.Equal(1, b.CurrentActionIndex);
        Assert.Equal(22, b.Zones.Count(z => z.State == ActionList.Seed));
    }

    [Fact]
    public void A_field_bought_next_to_a_sown_field_takes_its_step_and_shows_buds_then_pops_in()
    {
        using var f = new FarmFixture();
        var sown = f.Field("sown", Vector3.Zero);
        sown.ForceState(1);
        // Built by hand, since the purchase needs a field that is initialised but not yet shown;
        // Show is what triggers the merge.
        var go = f.Scene.CreateObject("bought");
        go.Transform.Position = new Vector3(0f, 0f, 4f);
        var bought = FarmFieldPrefab.Build(f.Scene, go, FarmFixture.Weat, f.ZoneTemplate, 3.4f);
        bought.Init();
        FarmFixture.Neighbours(sown, bought);

        bought.Show(true);

        Assert.True(sown.Merged);
        Assert.Equal(1, bought.CurrentActionIndex);
        Assert.All(bought.Zones, z => Assert.Equal(ActionList.Seed, z.State));
        Assert.All(bought.Zones.Take(25), z => Assert.NotNull(z.CurrentPlant));
        // The merge is already done when Show returns, while the object is still inactive; it
        // becomes active only within the next 0.3 s.
        Assert.False(bought.GameObject.ActiveSelf);
        f.Host.RunFor(0.3f);
        Assert.True(bought.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 15)] // watering: 15 zones watered before the purchase
    [InlineData(2, 10)] // harvest: 10 zones cut before the purchase
    [InlineData(0, 12)] // sowing: 12 zones sown before the purchase
    public void A_field_bought_next_to_a_growing_one_keeps_what_has_grown_and_counts_it(int step, int done)
    {
        using var f = new FarmFixture();
        var growing = f.Field("growing", Vector3.Zero);
        growing.ForceState(step);
        // Each count stays below what 25 zones need (23 for sowing and watering, 25 for the
        // harvest), so the step is still under way at the purchase.
        f.Report(growing, done);
        var action = growing.CurrentAction;
        var go = f.Scene.CreateObject("bought");
        go.Transform.Position = new Vector3(0f, 0f, 4f);
        var bought = FarmFieldPrefab.Build(f.Scene, go, FarmFixture.Weat, f.ZoneTemplate, 3.4f);
        bought.Init();
        FarmFixture.Neighbours(growing, bought);

        bought.Show(true);

        // The zones that had done the step still show it, and the group counts exactly those.
        Assert.Equal(step, bought.CurrentActionIndex);
        Assert.Equal(50, bought.Zones.Count);
        Assert.Equal(done, bought.Zones.Count(z => z.State == action));
        Assert.Equal(done, bought.ZonesReady);

        // The step completes when the zones that really did it reach the ratio over both fields.
        var needed = (int)MathF.Ceiling(0.9f * 50) - done;
        if (step == 2)
        {
            needed = 50 - done;
        }

        f.Report(bought, needed - 1);
        Assert.Equal(step, bought.CurrentActionIndex);
        f.Report(bought, 1);
        Assert.Equal((step + 1) % 3, bought.CurrentActionIndex);
    }

    [Fact]
    public void A_field_bought_next_to_a_grown_field_grows_its_crop_and_its_soil_reddens_once_shown()
    {
        using var f = new FarmFixture();
        var grown = f.Field("grown", Vector3.Zero);
        grown.ForceState(2);
        var go = f.Scene.CreateObject("bought");
        go.Transform.Position = new Vector3(0f, 0f, 4f);
        var bought = FarmFieldPrefab.Build(f.Scene, go, FarmFixture.Weat, f.ZoneTemplate, 3.4f);
        bought.Init();
        FarmFixture.Neighbours(grown, bought);

        bought.Show(true);
        // Long enough for the field to appear and for the soil to finish its change of colour; the
        // tint is compared exactly, so a shorter run could catch it halfway.
        f.Host.RunFor(5.6f);

        Assert.Equal(2, bought.CurrentActionIndex);
        Assert.All(bought.Zones, z => Assert.Equal(ActionList.Water, z.State));
        var red = new Furrow.Engine.Mathematics.Color(238f / 255f, 153f / 255f, 71f / 255f, 1f);
        Assert.All(bought.Zones, z => Assert.Equal(red, z.Tint));
        Assert.DoesNotContain(f.Log.Entries, e => e.Level == Furrow.Engine.Diagnostics.LogLevel.Error);
    }

    /// <summary>
    /// Neighbours are absorbed in the order they were registered, and each moves the picto halfway
    /// towards its own. With equal offsets, b takes it to (2, 0, 0) and c to (1, 0, 4), whereas a
    /// plain mean of the three would give about (1.33, 0, 2.67).
    /// </summary>
    [Fact]
    public void Three_fields_merged_b_then_c_put_the_picto_at_the_midpoint_of_the_midpoint()
    {
        using var f = new FarmFixture();
        var a = f.Field("a", Vector3.Zero);
        var b = f.Field("b", new Vector3(4f, 0f, 0f));
        var c = f.Field("c", new Vector3(0f, 0f, 8f));
        a.RegisterConnectedField(b);
        a.RegisterConnectedField(c);
        var pa = a.Picto!.Transform.Position;
        var pb = b.Picto!.Transform.Position;
        var pc = c.Picto!.Transform.Position;

        a.MergeOtherFieldsZones();

        var expected = (((pa + pb) * 0.5f) + pc) * 0.5f;
        Assert.True(Vector3.Distance(expected, a.Picto.Transform.Position) < 1e-4f);
        Assert.Equal(75, a.Zones.Count);
    }

    [Fact]
    public void Merging_skips_hidden_and_already_merged_neighbours()
    {
        using var f = new FarmFixture();
        var a = f.Field("a", Vector3.Zero);
        var hidden = f.Scene.CreateObject("hidden");
        hidden.Transform.Position = new Vector3(4f, 0f, 0f);
        var h = FarmFieldPrefab.Build(f.Scene, hidden, FarmFixture.Weat, f.ZoneTemplate, 3.4f);
        h.Init();
        a.RegisterConnectedField(h);
        // An empty entry in the group must be passed over just like the hidden field, leaving a
        // with its own 25 zones.
        a.m_fieldGroup!.Add(null);

        a.MergeOtherFieldsZones();

        Assert.False(h.Merged);
        Assert.Equal(25, a.Zones.Count);
    }

    [Fact]
    public void ForceState_grows_every_zone_and_offers_the_harvest_to_the_player_inside()
    {
        using var f = new FarmFixture();
        var field = f.Field("field", Vector3.Zero);
        // Placing the player is not enough: the host has to run briefly before the field notices
        // the entry and makes its offer.
        f.Player.Transform.Position = new Vector3(0.5f, 0f, 0.5f);
        f.Host.RunFor(0.1f);
        Assert.Equal(ActionList.Seed, f.View.Offered);
        Assert.True(field.PlayerIsInside);

        field.ForceState(2);

        Assert.All(field.Zones, z => Assert.Equal(ActionList.Water, z.State));
        Assert.Equal(0, field.ZonesReady);
        Assert.Equal(ActionList.Mow, f.View.Offered);
        // The order matters: the old offer is withdrawn before the new one is shown, so a view
        // that holds one offer ends on the harvest.
        Assert.Equal(["show Seed", "hide", "show Mow"], f.View.Calls);
    }

    /// <summary>
    /// Valid steps are 0 to 2, and these are the values just outside each end. Starting from step 1
    /// makes a fallback to 0 or a clamp to 2 visible.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void ForceState_outside_the_roll_changes_nothing(int index)
    {
        using var f = new FarmFixture();
        var field = f.Field("field", Vector3.Zero);
        field.ForceState(1);

        field.ForceState(index);

        Assert.Equal(1, field.CurrentActionIndex);
        Assert.Contains(f.Log.Messages, m => m.Contains("ForceState ignores the step", StringComparison.Ordinal));
    }

    [Fact]
    public void A_completed_step_reannounces_the_player_who_is_offered_the_next_one()
    {
        using var f = new FarmFixture();
        var field = f.Field("field", Vector3.Zero);
        f.Player.Transform.Position = new Vector3(0.5f, 0f, 0.5f);
        f.Host.RunFor(0.1f);

        // Completes sowing at 23 of 25 while the player stands still, so the new offer can come
        // only from the field announcing him again.
        f.Report(field, 23);

        Assert.Equal(ActionList.Water, f.View.Offered);

        // Walking out stops the farming and withdraws the offer after the exit delay.
        f.Player.StartAction(ActionList.Water, null, false);
        f.Player.Transform.Position = new Vector3(0f, 0f, -30f);
        // Leaving takes effect after a delay, so the run must outlast it before the offer and the
        // work are checked.
        f.Host.RunFor(0.7f);
        Assert.Null(f.View.Offered);
        Assert.False(field.PlayerIsInside);
        Assert.Null(f.Player.GetComponent<WaterAction>());
    }

    [Fact]
    public void Leaving_a_field_stops_only_its_own_work_and_takes_back_only_its_own_offer()
    {
        using var f = new FarmFixture();
        var wheat = f.Field("wheat", Vector3.Zero);
        var carrot = f.Field("carrot", new Vector3(4f, 0f, 0f), ResourceIds.Carrot);
        var worker = f.CreateCharacter<TestFarmWorker>("worker", new Vector3(0f, 0f, -20f));
        worker.CollectedResource = ResourceIds.Carrot;

        // Entering and leaving are called directly to fix the order met on touching fields: the
        // player is already in the carrot field when the wheat field's leave arrives. That late
        // leave must compare the offer and the work with its own field.
        wheat.EnterActionZone(f.Player);
        f.Player.StartAction(ActionList.Seed, wheat, false);
        carrot.EnterActionZone(f.Player);
        f.Player.StartAction(ActionList.Seed, carrot, false);
        carrot.EnterActionZone(worker);
        Assert.Equal(["start Seed"], worker.Calls);
        Assert.Same(carrot, worker.Started.Single().Param);

        wheat.ExitActionZone(f.Player);
        Assert.Same(carrot, f.View.OfferedParam);
        Assert.Same(carrot, Assert.Single(Sowing(f.Player)).ExecutionParameter);

        carrot.ExitActionZone(f.Player);
        Assert.Null(f.View.Offered);
        Assert.Empty(Sowing(f.Player));

        // A completed action can still sit on the player as a component, so only unfinished ones
        // count as work in progress.
        static List<SeedAction> Sowing(Player player)
        {
            var actions = new List<SeedAction>();
            player.GameObject.GetComponents(actions);
            return actions.Where(a => !a.IsCompleted).ToList();
        }
    }

    [Fact]
    public void Work_started_in_a_field_that_a_bought_neighbour_absorbs_stops_when_the_player_leaves_the_group()
    {
        using var f = new FarmFixture();
        var old = f.Field("old", Vector3.Zero);
        var bought = f.Field("bought", new Vector3(0f, 0f, 4f));
        FarmFixture.Neighbours(old, bought);
        f.Player.Transform.Position = new Vector3(0.5f, 0f, 0.5f);
        f.Host.RunFor(0.1f);
        Assert.Same(old, f.View.OfferedParam);
        f.Player.StartAction(ActionList.Seed, old, false);

        bought.MergeOtherFieldsZones();
        f.Host.RunFor(0.1f);
        Assert.Same(bought, f.View.OfferedParam); // the group's zone offers the step again
        // The sowing still carries the absorbed field as its parameter. It must survive the merge,
        // and it must also stop on leaving, so the leave has to recognise work begun in any field
        // of the group and not just in the absorbing one.
        Assert.NotNull(f.Player.GetComponent<SeedAction>());

        f.Player.Transform.Position = new Vector3(0f, 0f, -30f);
        f.Host.RunFor(0.7f);
        Assert.Null(f.View.Offered);
        Assert.Null(f.Player.GetComponent<SeedAction>());
    }

    [Fact]
    public void A_worker_starts_the_step_only_on_a_field_of_its_crop_but_is_always_stopped_on_leaving()
    {
        using var f = new FarmFixture();
        var field = f.Field("field", Vector3.Zero);
        var same = f.CreateCharacter<TestFarmWorker>("same", new Vector3(0f, 0f, -20f));
        same.CollectedResource = FarmFixture.Weat;
        var other = f.CreateCharacter<TestFarmWorker>("other", new Vector3(0f, 0f, -20f));
        other.CollectedResource = ResourceIds.Carrot;

        field.EnterActionZone(same);
        field.EnterActionZone(other);
        Assert.Equal(["start Seed"], same.Calls);
        Assert.Empty(other.Calls);

        // Entry depends on the crop but leaving does not: the carrot worker started nothing here
        // and still gets the stop. Workers must also leave the player's offer view untouched.
        field.ExitActionZone(other);
        Assert.Equal(["stop GeneralFarm"], other.Calls);
        Assert.Empty(f.View.Calls);
    }

    [Fact]
    public void The_picto_shows_near_the_field_and_hides_inside_it_and_far_away()
    {
        using var f = new FarmFixture();
        var field = f.Field("field", Vector3.Zero);
        field.m_showPictoDistance = 10f;
        f.Host.RunFor(0.1f);
        Assert.False(field.Picto!.Displayed);

        // Six units from the centre is within the display distance of ten but outside the field,
        // the only band where the picto shows. The 0.6 s runs let the fade reach full or zero
        // alpha.
        f.Player.Transform.Position = new Vector3(0f, 0f, -6f);
        f.Host.RunFor(0.6f);
        Assert.True(field.Picto.Displayed);
        Assert.Equal(1f, field.Picto.Alpha, 3);

        f.Player.Transform.Position = new Vector3(0.5f, 0f, 0.5f);
        f.Host.RunFor(0.6f);
        Assert.True(field.PlayerIsInside);
        Assert.False(field.Picto.Displayed);
        Assert.Equal(0f, field.Picto.Alpha, 3);
        Assert.False(field.Picto.Transform.Find("Background")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_zones_fill_the_field_square_in_a_checkerboard()
    {
        using var f = new FarmFixture();
        var field = f.Field("field", new Vector3(8f, 0f, 4f), side: 3.4f);
        var first = field.Zones[0].Transform;
        var second = field.Zones[1].Transform;
        Assert.NotEqual(first.LocalRotation, second.LocalRotation);
        // With five zones per side, index 6 is the second zone of the second row, diagonal to
        // index 0, so both share a rotation; index 1 lies beside index 0 and must differ.
        Assert.Equal(field.Zones[0].Transform.LocalRotation, field.Zones[6].Transform.LocalRotation);

        // The corner zone's centre lies a tenth of the side in from the corner, on the ground.
        var corner = first.Position;
        // Half the side is 1.7 and half a zone is 3.4 / 5 / 2 = 0.34, which puts the first centre
        // at x = 6.64.
        Assert.Equal(8f - 1.7f + 0.34f, corner.X, 3);
        Assert.Equal(0.1f, corner.Y, 3);
        Assert.All(field.Zones, z => Assert.Equal(f.Scene.Layers.NameToLayer(FieldZonePrefab.c_layer), z.GameObject.Layer));
    }
}
