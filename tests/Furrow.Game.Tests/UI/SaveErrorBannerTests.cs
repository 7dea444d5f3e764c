/*
 * Checks how a failed save is shown to the player and how the cause is worded. The first case runs
 * the built game over a store whose flushes can be made to fail, and watches the banner while
 * SaveManager retries on its own as frames pass. The second calls the wording function directly,
 * with no scene.
 */
using Furrow.Engine.UI;
using Nerva.Core;
using Nerva.UI;

namespace Furrow.Game.Tests.UI;

public class SaveErrorBannerTests
{
    [Fact]
    public void A_save_that_fails_in_play_shows_a_banner_naming_the_cause_until_a_retry_succeeds()
    {
        var rig = new GameRig(GameRig.VersionedStore(), frameTime: 0.05f);
        var game = rig.BuildGame();
        var banner = rig.Scene.Find("UICanvas")!.Transform.Find("SaveErrorBanner")!.GameObject;
        var group = banner.GetComponent<CanvasGroup>()!;
        var label = banner.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
        var save = SaveManager.In(rig.Scene)!;
        Assert.True(rig.Host.RunUntil(() => game.States.CurrentState == "menu", 600));
        game.States.ChangeState("game");
        rig.Host.RunFor(1f);
        // Confirms the banner is hidden before the failure, so the alpha of 1 later is due to it.
        Assert.Equal(0f, group.Alpha);

        // The save file turns read-only during play: the next save (a bought tile, a tutorial step) fails.
        rig.Store.FailFlushes = true;
        rig.Store.FailReason = "the save file is read-only";
        save.SetInt("Level", 2);
        save.ForceSave();
        rig.Host.RunFor(0.5f);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal("Progress not saved, trying again\nThe save file is read-only", label.Content);
        Assert.False(group.BlocksRaycasts); // the game goes on under it

        // Retried by itself; a new cause is told in place.
        rig.Store.FailReason = "the disk is full";
        // Nothing saves by hand here: the new cause can reach the label only through a retry made
        // within this second.
        rig.Host.RunFor(1f);
        Assert.True(save.RetryPending);
        Assert.EndsWith("\nThe disk is full", label.Content, StringComparison.Ordinal);
        Assert.Equal(1f, group.Alpha);

        // Mended: the next retry writes the save and the banner goes.
        rig.Store.FailFlushes = false;
        rig.Host.RunFor(2.5f);
        Assert.False(save.RetryPending);
        Assert.Null(save.SaveError);
        Assert.False(rig.Store.HasUnflushedChanges);
        Assert.Equal(0f, group.Alpha);
    }

    /// <summary>
    /// The first letter is raised, a line break becomes a space and a closing full stop goes, while
    /// one inside stays. An empty cause leaves the first line alone, with no line break after it. A
    /// long cause is cut between words: 43 characters are kept, then three dots.
    /// </summary>
    [Theory]
    [InlineData("the file is locked by another program", "Progress not saved, trying again\nThe file is locked by another program")]
    [InlineData("", "Progress not saved, trying again")]
    [InlineData("disk I/O error.\nat line 2.", "Progress not saved, trying again\nDisk I/O error. at line 2")]
    [InlineData("a cause far longer than any banner line can hold, as SQLite may word it", "Progress not saved, trying again\nA cause far longer than any banner line can...")]
    public void The_banner_names_the_cause_on_one_short_line(string cause, string shown) =>
        Assert.Equal(shown, SaveErrorBanner.Message(cause));
}
