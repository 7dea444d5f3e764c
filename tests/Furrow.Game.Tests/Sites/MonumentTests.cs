/*
 * Checks how a monument turns the stone still owed into standing pieces, and how that amount is
 * announced, saved and shown by the architect. Most tests build a bare monument of 10 pieces for
 * 100 stone in a FarmFixture and drive it through UpdateBuildState or LoadData, then read
 * VisiblePieces, CurrencyAmountLeft or the architect's Picto. The last test launches the whole
 * game twice over one store, because the finish report depends on what a previous run saved.
 */
using System.Numerics;

namespace Furrow.Game.Tests.Sites;

public class MonumentTests
{
    /// <summary>
    /// The first piece stands before anything is delivered and each further 10 stone adds one,
    /// capped at 10. With 91 left, 9 are delivered and nothing is added; with 90 left the second
    /// piece appears; with 1 left, 99 delivered give 1 + 9 = 10, so the last stone adds no piece.
    /// </summary>
    [Theory]
    [InlineData(100, 1)]
    [InlineData(91, 1)]
    [InlineData(90, 2)]
    [InlineData(50, 6)]
    [InlineData(1, 10)]
    [InlineData(0, 10)]
    public void Pieces_rise_from_the_bottom_with_the_amount_delivered(int left, int visible)
    {
        using var f = new FarmFixture();
        var monument = StoneSites.Monument(f, 10, 100);
        Assert.Equal(1, monument.VisiblePieces);

        monument.UpdateBuildState(left, true);

        Assert.Equal(visible, monument.VisiblePieces);
        Assert.True(monument.Pieces.Take(visible).All(p => p.GameObject.ActiveSelf));
        // Pieces must be listed bottom first, since the check above takes the first entries of the
        // list as the standing ones.
        Assert.Equal(monument.Pieces.OrderBy(p => p.LocalPosition.Y).ToArray(), monument.Pieces.ToArray());
    }

    [Fact]
    public void A_new_piece_grows_with_a_bounce_in_a_puff_of_smoke()
    {
        using var f = new FarmFixture();
        var monument = StoneSites.Monument(f, 10, 100);

        monument.UpdateBuildState(75, true);

        // 25 delivered make 1 + 2 = 3 pieces. The first was already up, so there are two puffs,
        // and the newest piece is at index 2, still at zero scale because no frame has run.
        Assert.Equal(2, StoneSites.Smokes(f));
        var piece = monument.Pieces[2];
        Assert.Equal(Vector3.Zero, piece.LocalScale);
        f.Host.RunFor(0.6f);
        Assert.Equal(Vector3.One, piece.LocalScale);

        // Taken away mid-growth and shown again, a piece still grows to its full size.
        monument.UpdateBuildState(65, true);
        f.Host.RunFor(0.1f);
        // Putting the whole amount back leaves one piece standing and cuts off the fourth, only
        // 0.1 s into its growth. A scale left over from that moment would show in the final check.
        monument.UpdateBuildState(-1, false);
        monument.UpdateBuildState(65, true);
        f.Host.RunFor(0.6f);
        Assert.All(monument.Pieces.Take(4), p => Assert.Equal(Vector3.One, p.LocalScale));
    }

    [Fact]
    public void The_amount_left_is_announced_every_time_and_a_negative_amount_means_the_whole()
    {
        using var f = new FarmFixture();
        var monument = StoneSites.Monument(f, 10, 100);
        var heard = new List<int>();
        // Subscribed after the monument was set up, so the list holds only the four calls below.
        // The repeated 0 is heard twice, and the -1 is heard as the resolved 100.
        monument.OnAmountLeftChanged += heard.Add;

        monument.UpdateBuildState(40, true);
        monument.UpdateBuildState(0, true);
        monument.UpdateBuildState(0, true);
        monument.UpdateBuildState(-1, false);

        Assert.Equal([40, 0, 0, 100], heard);
        Assert.Equal(100, monument.CurrencyAmountLeft);
        Assert.Equal("100", monument.SaveData());
    }

    /// <summary>
    /// Negative amounts mean opposite things on the two paths: LoadData reads them as finished,
    /// UpdateBuildState as the whole amount. A number above the requirement, such as 250, is not
    /// clamped but treated like unreadable text; both end at 100 left.
    /// </summary>
    [Theory]
    [InlineData("0", 0, 10, true)]
    [InlineData("37", 37, 7, false)]
    [InlineData("-5", 0, 10, true)] // less than nothing left reads as finished at 0
    [InlineData("-2147483648", 0, 10, true)]
    [InlineData("", 100, 1, false)]
    [InlineData("x", 100, 1, false)]
    [InlineData("12|3", 100, 1, false)]
    [InlineData("99999999999", 100, 1, false)]
    [InlineData("250", 100, 1, false)]
    public void A_saved_amount_is_restored_and_anything_else_leaves_the_whole_amount(string saved, int left, int visible, bool finished)
    {
        using var f = new FarmFixture();
        var monument = StoneSites.Monument(f, 10, 100);

        monument.LoadData(saved);

        Assert.Equal(left, monument.CurrencyAmountLeft);
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), monument.SaveData());
        Assert.Equal(visible, monument.VisiblePieces);
        Assert.Equal(finished, monument.AlreadyFinished);
    }

    [Fact]
    public void Restoring_a_finished_monument_pops_every_piece_up_with_smoke_and_hides_the_architect_picto()
    {
        using var f = new FarmFixture();
        var monument = StoneSites.Monument(f, 10, 100);
        var architect = StoneSites.Architect(f, monument, new Vector3(15f, 0f, 20f));
        // Three units from the architect is near enough for the picto to show, which makes its
        // disappearance after the restore a real change.
        f.Player.Transform.Position = architect.Transform.Position + new Vector3(0f, 0f, -3f);
        f.Host.RunFor(0.1f);
        Assert.True(architect.Picto!.Displayed);

        monument.LoadData("0");

        // Nine puffs for ten pieces: the first piece was already standing before the restore.
        Assert.Equal(9, StoneSites.Smokes(f));
        Assert.Equal(10, monument.VisiblePieces);
        Assert.True(architect.MonumentFinished);
        f.Host.RunFor(0.1f);
        Assert.False(architect.Picto.Displayed);
        Assert.Equal("0", architect.Picto.Price!.Content);
    }

    [Fact]
    public void The_gauge_at_25_left_of_100_is_three_quarters_full()
    {
        using var f = new FarmFixture();
        var monument = StoneSites.Monument(f, 10, 100);
        var architect = StoneSites.Architect(f, monument, new Vector3(15f, 0f, 20f));
        Assert.Equal("100", architect.Picto!.Price!.Content);
        Assert.Equal(0f, architect.Picto.Progress!.FillAmount);

        monument.UpdateBuildState(25, true);
        // The gauge shows the share delivered, (100 - 25) / 100 = 0.75, and follows the amount
        // even with the player far away.
        Assert.Equal(0.75f, architect.Picto.Progress.FillAmount, 5);

        // The label is written for the player to read: once he comes near it reads the digits.
        f.Player.Transform.Position = architect.Transform.Position + new Vector3(0f, 0f, -3f);
        f.Host.RunFor(0.1f);
        Assert.True(architect.Picto.Displayed);
        Assert.Equal("25", architect.Picto.Price.Content);
        monument.UpdateBuildState(24, true);
        Assert.Equal("24", architect.Picto.Price.Content);
    }

    [Fact]
    public void The_first_character_to_leave_stops_the_writing_while_the_other_goes_on_building()
    {
        using var f = new FarmFixture();
        var monument = StoneSites.Monument(f, 10, 100);
        var architect = StoneSites.Architect(f, monument, new Vector3(15f, 0f, 20f));
        var worker = f.CreateCharacter<TestStoneWorker>("worker", new Vector3(0f, 0f, -40f));
        f.Inventory.AddCurrency(StoneSites.Stone, 50);
        var zone = architect.GetDropPosition();
        Assert.False(architect.IsWriting);

        f.Player.Transform.Position = zone;
        worker.Transform.Position = zone + new Vector3(0.6f, 0f, 0f);
        f.Host.RunFor(0.2f);
        Assert.True(architect.IsWriting);
        Assert.Equal("start Build", worker.Calls.Single());

        // Only the worker leaves; the player stays in the drop zone. The writing flag is therefore
        // not a count of who is present, and the player's BuildAction has to outlive it and go on
        // spending the stone.
        worker.Transform.Position = new Vector3(0f, 0f, -40f);
        f.Host.RunFor(0.2f);
        Assert.False(architect.IsWriting);
        Assert.Equal("stop Build", worker.Calls[^1]);
        Assert.NotNull(f.Player.GetComponent<BuildAction>());
        f.Host.RunFor(3f);
        Assert.True(monument.CurrencyAmountLeft < 100);
    }

    [Fact]
    public void The_finish_is_reported_once_with_the_tracking_name_and_not_again_after_a_restore()
    {
        // Looked up afresh in the given rig's world, as each launch builds its own monument.
        // Single also fails if the level ever holds a second one.
        static MonumentElement Of(GameRig rig) => rig.Scene.FindFirst<global::World>()!.Elements.OfType<MonumentElement>().Single();
        var rig = new GameRig(GameRig.VersionedStore());
        rig.BuildGame();
        rig.Host.RunFor(0.5f);
        var monument = Of(rig);
        Assert.Equal(21, monument.Pieces.Count);
        // Half of the amount over 21 pieces gives 10.5 steps, rounded down to 10, plus the first
        // piece: 11.
        monument.UpdateBuildState(monument.CurrencyAmountRequired / 2, true);
        Assert.Equal(11, monument.VisiblePieces);

        monument.UpdateBuildState(0, true);
        monument.UpdateBuildState(0, true);
        Assert.Single(rig.Log.Messages, m => m.StartsWith("Track monument finished", StringComparison.Ordinal));
        // The pause makes the game write its state. The second rig shares nothing but the store
        // with the first, so the finished monument can reach it only that way.
        rig.Scene.NotifyApplicationPause(true);

        var restored = new GameRig(rig.Store);
        restored.BuildGame();
        restored.Host.RunFor(0.5f);
        Assert.True(Of(restored).AlreadyFinished);
        Assert.Equal(21, Of(restored).VisiblePieces);
        // Already finished when loaded, so another 0 must not count as reaching the end again.
        Of(restored).UpdateBuildState(0, true);
        Assert.DoesNotContain(restored.Log.Messages, m => m.StartsWith("Track monument finished", StringComparison.Ordinal));
    }
}
