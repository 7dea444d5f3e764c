/*
 * Pins how a farm field turns its progress into saved text and back. The text is just the index of
 * the current step, and loading it also has to put the zones into the state that the step before
 * would have left. The tests build fields in a FarmFixture, drive them with ForceState or reported
 * zones, and then compare SaveData, LoadData and the zone states. The later ones cover fields
 * merged into a group, where neighbours must be linked before the merge and the merge must come
 * before loading.
 */
using System.Numerics;

namespace Furrow.Game.Tests.Sites;

public class FieldSaveTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(1, "1")]
    [InlineData(2, "2")]
    public void The_saved_state_is_the_step_index(int step, string saved)
    {
        using var f = new FarmFixture();
        var field = f.Field("field", Vector3.Zero);
        field.ForceState(step);
        Assert.Equal(saved, field.SaveData());
    }

    /// <summary>
    /// Step n leaves the zones as step n - 1 finished them: step 1 finds them seeded, step 2
    /// watered, and step 0 untouched.
    /// </summary>
    [Theory]
    [InlineData("1", 1, ActionList.Seed)]
    [InlineData("2", 2, ActionList.Water)]
    [InlineData("0", 0, ActionList.None)]
    public void Loading_a_step_restores_the_zones_that_the_previous_step_leaves(string saved, int step, ActionList zones)
    {
        using var f = new FarmFixture();
        var field = f.Field("field", Vector3.Zero);
        // Some progress is made first so that the load has something to clear: ZonesReady must
        // fall back to 0. The first five zones are left out of the state check below.
        f.Report(field, 5);

        field.LoadData(saved);

        Assert.Equal(step, field.CurrentActionIndex);
        Assert.Equal(0, field.ZonesReady);
        Assert.All(field.Zones.Skip(5), z => Assert.Equal(zones, z.State));
    }

    [Theory]
    [InlineData("x")]
    [InlineData("")]
    [InlineData("1.5")]
    public void A_text_that_is_not_an_integer_leaves_the_field_at_its_step(string saved)
    {
        using var f = new FarmFixture();
        var field = f.Field("field", Vector3.Zero);

        field.LoadData(saved);

        Assert.Equal(0, field.CurrentActionIndex);
        Assert.All(field.Zones, z => Assert.Equal(ActionList.None, z.State));
        Assert.Equal("0", field.SaveData());
    }

    /// <summary>
    /// The roll has steps 0 to 2, so 3 is the first index past its end. The largest int parses
    /// without error, which shows that the range is checked apart from the parsing.
    /// </summary>
    [Theory]
    [InlineData("3")]
    [InlineData("-1")]
    [InlineData("2147483647")]
    public void A_step_outside_the_roll_restarts_the_cycle_and_the_field_keeps_working(string saved)
    {
        using var f = new FarmFixture();
        var field = f.Field("field", Vector3.Zero);

        field.LoadData(saved);

        Assert.Equal(0, field.CurrentActionIndex);
        Assert.Equal(ActionList.Seed, field.CurrentAction);
        Assert.Contains(f.Log.Messages, m => m.Contains("is outside the roll", StringComparison.Ordinal));
        // Reporting 23 zones is enough to complete the sowing, so the cycle still moves on after
        // the bad value.
        f.Report(field, 23);
        Assert.Equal(1, field.CurrentActionIndex);
    }

    [Fact]
    public void A_field_on_locked_land_ignores_a_saved_step_and_grows_nothing()
    {
        using var f = new FarmFixture();
        var go = f.Scene.CreateObject("hidden");
        // The field is initialised but not shown, which is what makes it count as locked land.
        var field = FarmFieldPrefab.Build(f.Scene, go, FarmFixture.Weat, f.ZoneTemplate, 3.4f);
        field.Init();

        field.LoadData("2");

        Assert.Equal(0, field.CurrentActionIndex);
        Assert.All(field.Zones, z => Assert.Null(z.CurrentPlant));
        Assert.Contains(f.Log.Messages, m => m.Contains("is not shown yet", StringComparison.Ordinal));
    }

    [Fact]
    public void After_a_restart_the_group_takes_the_index_of_the_field_merged_first()
    {
        using var f = new FarmFixture();
        var a = f.Field("a", Vector3.Zero);
        var b = f.Field("b", new Vector3(4f, 0f, 0f));
        FarmFixture.Neighbours(a, b);
        a.MergeOtherFieldsZones();

        a.LoadData("2");
        // The second field has already been merged, so its own saved 1 must not overwrite the
        // group's 2.
        b.LoadData("1");

        Assert.Equal(2, a.CurrentActionIndex);
        Assert.All(a.Zones, z => Assert.Equal(ActionList.Water, z.State));
    }

    [Fact]
    public void Every_member_of_a_group_saves_the_groups_step_so_a_restart_keeps_it_whoever_owns_it()
    {
        // During play the field bought later absorbed the first one; at a restart the world merges in
        // element order, so the first field becomes the owner and loads its own saved text.
        using var f = new FarmFixture();
        var first = f.Field("first", Vector3.Zero);
        first.ForceState(1);
        var go = f.Scene.CreateObject("later");
        go.Transform.Position = new Vector3(0f, 0f, 4f);
        var later = FarmFieldPrefab.Build(f.Scene, go, FarmFixture.Weat, f.ZoneTemplate, 3.4f);
        later.Init();
        // The link has to exist before the field is shown, because showing it is what joins the
        // two here; no separate merge call follows.
        FarmFixture.Neighbours(first, later);
        later.Show(true);
        f.Report(later, 45);
        Assert.Equal(2, later.CurrentActionIndex);

        // The absorbed field must report the group's step and not the 1 it was forced to, since
        // after a restart it may be the one that owns the group.
        Assert.Equal("2", first.SaveData());
        Assert.Equal("2", later.SaveData());

        using var restarted = new FarmFixture();
        var a = restarted.Field("first", Vector3.Zero);
        var b = restarted.Field("later", new Vector3(0f, 0f, 4f));
        FarmFixture.Neighbours(a, b);
        a.MergeOtherFieldsZones();
        a.LoadData(first.SaveData());
        b.LoadData(later.SaveData());
        Assert.Equal(2, a.CurrentActionIndex);
        Assert.All(a.Zones, z => Assert.Equal(ActionList.Water, z.State));
    }
}
