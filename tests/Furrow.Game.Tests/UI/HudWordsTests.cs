/*
 * Checks the HUD's wording in two ways. The tables call the text functions directly with plain
 * values, with no scene needed. The banner's test plays the tutorial instead: it changes the
 * inventory or a tile, steps the host so that the tutorial and the banner can catch up, then reads
 * the hint. The inventory knows its goods by ids such as "weat" and "bloc", which differ from the
 * words a player reads.
 */
using Furrow.Game.Tests.Game;

namespace Furrow.Game.Tests.UI;

/// <summary>The words the HUD gives a player: the tutorial's hint per step, the action buttons' names, the hiring cards' head counts.</summary>
public class HudWordsTests
{
    /// <summary>
    /// Only steps 2, 5, 7, 9 and 10 print the count and goal; the others ignore them, as step 6
    /// does with 0 and 5. Steps 0 and 12, outside the running tutorial, give an empty text.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, "Walk onto the stall's land to buy it")]
    [InlineData(2, 7, 21, "Grow wheat at the field (7/21)")]
    [InlineData(3, 0, 0, "Sell your wheat at the stall")]
    [InlineData(4, 0, 0, "Walk onto the marked land to buy it")]
    [InlineData(5, 3, 5, "Buy land until you own 5 (3/5)")]
    [InlineData(6, 0, 5, "Buy the land of the grange")]
    [InlineData(7, 13, 12, "Buy land until you own 12 (12/12)")] // a count past the goal never reads 13/12
    [InlineData(8, 0, 12, "Buy the land of the architect")]
    [InlineData(9, 14, 16, "Buy land until you own 16 (14/16)")]
    [InlineData(10, 2, 6, "Mine stone at the quarry (2/6)")]
    [InlineData(11, 0, 16, "Bring the stone to the architect")]
    [InlineData(12, 0, 16, "")]
    [InlineData(0, 0, 0, "")]
    public void Each_tutorial_step_has_its_one_line_hint(int step, int count, int goal, string expected) =>
        Assert.Equal(expected, TutorialHints.Text(step, "wheat", "stone", count, goal));

    [Fact]
    public void The_banner_follows_the_tutorial_counts_the_land_and_goes_when_it_ends()
    {
        // With the merchant's land already unlocked, the tutorial has passed its first step and
        // stands at growing wheat.
        var rig = new TutorialRig(unlocked: [TutorialRig.Merchant]);
        rig.StartPlaying();
        var banner = rig.Rig.Scene.FindFirst<HintBanner>(true)!;
        rig.Rig.Host.RunFor(1f); // the HUD opens once the menu has faded
        Assert.Equal(2, rig.Tuto.CurrentStep);
        Assert.Equal("Grow wheat at the field (0/21)", banner.Hint); // the crop by its name, not its id
        Assert.True(banner.Shown);
        rig.Game.Inventory.SetCurrency("weat", 7);
        rig.Rig.Host.Step();
        Assert.Equal("Grow wheat at the field (7/21)", banner.Hint);

        // 25 is past the goal of 21, so the step is complete and the hint moves on to selling; no
        // clamped 21/21 stays on show.
        rig.Game.Inventory.SetCurrency("weat", 25);
        rig.Rig.Host.Step();
        Assert.Equal("Sell your wheat at the stall", banner.Hint);

        // Coins and an unlocked tile take the tutorial through selling and buying, from step 3 to
        // step 5 within two frames. "bloc" is the count of land owned that the next hint shows.
        rig.Game.Inventory.SetCurrency("coin", 60);
        rig.Tile(TutorialRig.Buy).UpdateUnlockState(0, false);
        rig.Game.Inventory.SetCurrency("bloc", 2);
        rig.Rig.Host.Step(2);
        Assert.Equal(5, rig.Tuto.CurrentStep);
        Assert.Equal("Buy land until you own 5 (2/5)", banner.Hint);
        rig.Game.Inventory.SetCurrency("bloc", 3);
        rig.Rig.Host.Step();
        Assert.Equal("Buy land until you own 5 (3/5)", banner.Hint);

        // Writes the final step into the store and starts a second game on the same store, so the
        // tutorial is over from the start rather than ending on screen.
        rig.Store.SetInt(ConstantKeys.PP_TutoStep, 12);
        var after = new TutorialRig(store: rig.Store);
        after.StartPlaying();
        after.Rig.Host.Step(30);
        var done = after.Rig.Scene.FindFirst<HintBanner>(true)!;
        Assert.False(done.Shown);
        // The flag alone would not prove that the banner is gone from the screen, so its opacity
        // is checked too.
        Assert.Equal(0f, done.GetComponent<Furrow.Engine.UI.CanvasGroup>()!.Alpha);
    }

    /// <summary>
    /// The special form puts "Super" in front and lowers the first letter: "Sow" becomes "Super
    /// sow". No action gives an empty label.
    /// </summary>
    [Theory]
    [InlineData(ActionList.Seed, false, "Sow")]
    [InlineData(ActionList.Water, false, "Water")]
    [InlineData(ActionList.Mow, false, "Harvest")]
    [InlineData(ActionList.Mine, false, "Mine")]
    [InlineData(ActionList.Build, false, "Build")]
    [InlineData(ActionList.GrangeHire, false, "Hire")]
    [InlineData(ActionList.Seed, true, "Super sow")]
    [InlineData(ActionList.Mine, true, "Super mine")]
    [InlineData(ActionList.None, false, "")]
    public void Each_action_button_names_its_action(ActionList action, bool special, string expected) =>
        Assert.Equal(expected, ActionButton.LabelOf(action, special));

    /// <summary>
    /// 0 takes the plural, and so does 11, although it ends in a one.
    /// </summary>
    [Theory]
    [InlineData(0, "0 workers hired")]
    [InlineData(1, "1 worker hired")]
    [InlineData(2, "2 workers hired")]
    [InlineData(11, "11 workers hired")]
    public void A_head_count_takes_the_singular_only_for_one(int count, string expected) =>
        Assert.Equal(expected, WorkerCart.HiredText(count));
}
