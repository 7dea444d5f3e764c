namespace Furrow.Game.Tests.Game;

public class TutorialTests
{
    private static readonly (int X, int Y)[] s_noTiles = [];

    /// <summary>
    /// Resuming at a stored step with given totals and bought tiles: where the guide stops, what it stores,
    /// where the arrow points (none: hidden), and the steps it passed on its way.
    /// </summary>
    public static TheoryData<string, int, string, string, int, string, int[]> Resumes() => new()
    {
        // name, stored step, totals "id=n;...", unlocked "merchant,grange,...", step reached, arrow at, steps passed
        { "fresh install: the merchant's land", 1, "", "", 1, "merchant", [] },
        { "the merchant's land already bought", 1, "", "merchant", 2, "field", [2] },
        { "relaunch in step 2 holding 3 of the crop", 2, "weat=3", "merchant", 3, "merchant", [3] },
        { "step 2 holding none of the crop", 2, "weat=0", "merchant", 2, "field", [] },
        { "step 3 with the crop all sold", 3, "weat=0;coin=20", "merchant", 4, "buy", [4] },
        { "relaunch in step 5 with 13 land, grange bought", 5, "bloc=13", "merchant,buy,grange", 8, "architect", [6, 7, 8] },
        { "relaunch in step 5 with 13 land, grange not bought", 5, "bloc=13", "merchant,buy", 6, "grange", [6] },
        { "step 5 with 4 land", 5, "bloc=4", "merchant,buy", 5, "", [] },
        { "step 9 with 16 land and no stone", 9, "bloc=16;stone=0", "merchant,buy,grange,architect", 10, "quarry", [10] },
        { "step 10 holding 6 stone", 10, "stone=6", "merchant,buy,grange,architect,quarry", 11, "architect", [11] },
        { "step 10 holding 5 stone", 10, "stone=5", "merchant,buy,grange,architect,quarry", 10, "quarry", [] },
        { "step 11 with the stone delivered", 11, "stone=0", "merchant,buy,grange,architect,quarry", 12, "", [12] },
        { "finished", 12, "stone=9;weat=9", "", 12, "", [] },
        { "a stored step outside the guide", 0, "", "", 0, "", [] },
    };

    [Theory]
    [MemberData(nameof(Resumes))]
    public void Resuming_passes_the_steps_already_done_and_stores_each(string name, int stored, string totals, string unlocked, int reached, string arrowAt, int[] passed)
    {
        var rig = new TutorialRig(stored, Totals(totals), Cells(unlocked));
        rig.StartPlaying();

        Assert.True(reached == rig.Tuto.CurrentStep, $"{name}: reached {rig.Tuto.CurrentStep}");
        Assert.Equal(stored == reached ? stored : reached, rig.StoredStep);
        Assert.Equal(passed, rig.StepsLogged());
        Assert.Equal(arrowAt.Length == 0 ? null : Cell(arrowAt), rig.ArrowCell);
        Assert.Equal(arrowAt.Length > 0, rig.Arrow.GameObject.ActiveSelf);
    }

    /// <summary>During play: a step completes on the change that meets its live condition, not on the one before.</summary>
    public static TheoryData<int, string, string, string, string, int> LiveChanges() => new()
    {
        // stored step, totals held at the start, tiles bought, the change that is not enough, the change that is, next step
        { 2, "", "merchant", "weat=20", "weat=21", 3 },
        { 3, "weat=30;coin=0", "merchant", "coin=50", "coin=51", 4 },
        { 5, "bloc=3", "merchant,buy", "bloc=4", "bloc=5", 6 },
        { 7, "bloc=10", "merchant,buy,grange", "bloc=11", "bloc=12", 8 },
        { 9, "bloc=14", "merchant,buy,grange,architect", "bloc=15", "bloc=16", 10 },
        { 10, "stone=0", "merchant,buy,grange,architect,quarry", "stone=5", "stone=6", 11 },
        { 11, "stone=6", "merchant,buy,grange,architect,quarry", "stone=1", "stone=0", 12 },
    };

    [Theory]
    [MemberData(nameof(LiveChanges))]
    public void A_step_completes_on_the_change_that_meets_its_goal(int step, string held, string unlocked, string notEnough, string enough, int next)
    {
        var rig = new TutorialRig(step, Totals(held), Cells(unlocked));
        rig.StartPlaying();
        Assert.Equal(step, rig.Tuto.CurrentStep);

        // Other currencies never move a step.
        rig.Game.Inventory.AddCurrency("corn", 100);
        Apply(rig, notEnough);
        rig.Rig.Host.Step();
        Assert.Equal(step, rig.Tuto.CurrentStep);
        Assert.Equal(step, rig.StoredStep);

        var flushes = rig.Store.FlushCount;
        Apply(rig, enough);
        Assert.Equal(next, rig.Tuto.CurrentStep);
        Assert.Equal(next, rig.StoredStep);
        Assert.True(rig.Store.FlushCount > flushes, "the new step was not flushed");

        // The handler is gone with its step: the same change again moves nothing.
        Apply(rig, notEnough);
        Apply(rig, enough);
        Assert.Equal(next, rig.StoredStep);
    }

    [Fact]
    public void Fresh_install_points_at_the_merchant_and_each_bought_tile_moves_the_arrow_on()
    {
        var rig = new TutorialRig();
        rig.StartPlaying();
        Assert.Equal(1, rig.Tuto.CurrentStep);
        Assert.Equal(TutorialRig.Merchant, rig.ArrowCell);

        // Buying the merchant's land: checked every frame, so stored on the next one.
        rig.Tile(TutorialRig.Merchant).UpdateUnlockState(0, false);
        Assert.Equal(1, rig.StoredStep);
        rig.Rig.Host.Step();
        Assert.Equal(2, rig.StoredStep);
        Assert.Equal(TutorialRig.Field, rig.ArrowCell);

        rig.Game.Inventory.SetCurrency("weat", 25);
        Assert.Equal(TutorialRig.Merchant, rig.ArrowCell);
        rig.Game.Inventory.SetCurrency("coin", 60);
        Assert.Equal(4, rig.StoredStep);
        Assert.Equal(TutorialRig.Buy, rig.ArrowCell);

        // The counting step hides the arrow; reaching the goal with the grange already bought passes step 6 too.
        rig.Tile(TutorialRig.Buy).UpdateUnlockState(0, false);
        rig.Tile(TutorialRig.Grange).UpdateUnlockState(0, false);
        rig.Rig.Host.Step();
        Assert.Equal(5, rig.StoredStep);
        Assert.False(rig.Arrow.GameObject.ActiveSelf);
        rig.Game.Inventory.SetCurrency("bloc", 5);
        Assert.Equal(7, rig.StoredStep);
        Assert.False(rig.Arrow.GameObject.ActiveSelf);
        Assert.Equal([2, 3, 4, 5, 6, 7], rig.StepsLogged());
    }

    [Fact]
    public void A_relaunch_resumes_at_the_stored_step_and_a_finished_guide_stays_hidden()
    {
        var first = new TutorialRig(unlocked: [TutorialRig.Merchant]);
        first.StartPlaying();
        first.Game.Inventory.SetCurrency("weat", 21);
        Assert.Equal(3, first.StoredStep);

        // Next launch on the same save: step 3 again (the crop is still held), arrow on the merchant.
        var second = new TutorialRig(store: first.Store);
        second.StartPlaying();
        Assert.Equal(3, second.Tuto.CurrentStep);
        Assert.Equal(TutorialRig.Merchant, second.ArrowCell);

        first.Store.SetInt(ConstantKeys.PP_TutoStep, 12);
        var third = new TutorialRig(store: first.Store);
        third.StartPlaying();
        Assert.False(third.Arrow.GameObject.ActiveSelf);
        third.Game.Inventory.SetCurrency("stone", 0);
        third.Game.Inventory.SetCurrency("bloc", 20);
        Assert.Equal(12, third.StoredStep);
    }

    [Fact]
    public void A_tile_check_that_passes_at_once_inside_a_chain_leaves_the_next_check_running()
    {
        // Step 4's tile is bought, and 5 land reached: the chain runs 4 -> 5 -> 6, whose check keeps running.
        var rig = new TutorialRig(4, [("bloc", 5)], [TutorialRig.Merchant, TutorialRig.Buy]);
        rig.StartPlaying();
        Assert.Equal(6, rig.Tuto.CurrentStep);
        Assert.Equal(TutorialRig.Grange, rig.ArrowCell);
        rig.Rig.Host.Step(3);
        rig.Tile(TutorialRig.Grange).UpdateUnlockState(0, false);
        rig.Rig.Host.Step();
        Assert.Equal(7, rig.StoredStep);
        Assert.False(rig.Arrow.GameObject.ActiveSelf);
    }

    private static void Apply(TutorialRig rig, string change)
    {
        foreach (var (id, total) in Totals(change))
        {
            rig.Game.Inventory.SetCurrency(id, total);
        }
    }

    private static (string Id, int Total)[] Totals(string text) =>
        [.. text.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=')).Select(p => (p[0], int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture)))];

    private static (int X, int Y)[] Cells(string names) =>
        names.Length == 0 ? s_noTiles : [.. names.Split(',').Select(Cell)];

    private static (int X, int Y) Cell(string name) => name switch
    {
        "merchant" => TutorialRig.Merchant,
        "field" => TutorialRig.Field,
        "buy" => TutorialRig.Buy,
        "grange" => TutorialRig.Grange,
        "architect" => TutorialRig.Architect,
        "quarry" => TutorialRig.Quarry,
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "no such tutorial tile"),
    };
}
