/*
 * Follows a review from the rating screen to the local dialog and its answer file. Opening the
 * "rating" view requests review information, which arrives a frame later; thumb up then launches
 * the dialog with it, and that information serves for one launch only. A submitted rating is
 * written to review.json in the scene's data folder, while dismissing the dialog writes nothing.
 * Tests wait until the view is ready before they tap, except where the early tap is the case under
 * test.
 */
using Furrow.Engine.Storage;
using Furrow.Engine.UI;
using Furrow.Game.Tests.UI;
using Furrow.Sdk.Review;
using Nerva.UI;

namespace Furrow.Game.Tests.Game;

public sealed class ReviewPromptTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each has its own folder and no
    /// answer carries over.
    /// </summary>
    private readonly string m_folder = Directory.CreateTempSubdirectory("furrow-review-").FullName;

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    /// <summary>
    /// The data folder is set before the screens are built, so that the review service finds the
    /// temporary folder from the start.
    /// </summary>
    private ScreensRig Rig() => new(new MemoryPreferenceStore(), beforeScreens: s => s.DataFolder = m_folder);

    private static LocalReviewDialog? Dialog(ScreensRig rig) => rig.Scene.FindFirst<LocalReviewDialog>();

    /// <summary>
    /// Finds a button by its path inside the dialog and clicks it directly. A wrong child name ends
    /// in a null reference, so renaming an object in the dialog breaks these tests.
    /// </summary>
    private static void Press(ScreensRig rig, string child) =>
        rig.Scene.Find("LocalReviewService")!.Transform.Find("ReviewCanvas/Card/" + child)!.GameObject.GetComponent<Button>()!.Click();

    [Fact]
    public void Thumb_up_after_the_preload_shows_the_dialog_and_the_answer_goes_to_its_own_file_only()
    {
        var rig = Rig();
        rig.Ui.OpenViewAdditive("rating", null);
        Assert.True(rig.Host.RunUntil(() => rig.Ready("rating"), 120));
        Assert.True(ReviewDialogManager.In(rig.Scene)!.HasReviewInfo);

        rig.Tap("RatingView/PopUp/ThumbUp");
        Assert.Contains("Showing review dialog", rig.Log.Messages);
        Assert.Contains("ShowReview", rig.Log.Messages);
        Assert.True(Dialog(rig)!.IsShowing);
        // Thumb up closes the rating screen as well, while the dialog stays open.
        Assert.True(rig.Host.RunUntil(() => !rig.Ui.GetView("rating")!.IsOpened, 120));

        Press(rig, "Submit"); // no star yet: nothing to submit
        Assert.True(Dialog(rig)!.IsShowing);
        Press(rig, "Star4");
        Press(rig, "Submit");
        Assert.False(Dialog(rig)!.IsShowing);
        Assert.Contains("Show Review operation complete", rig.Log.Messages);
        // The launch has used up the preloaded information.
        Assert.False(ReviewDialogManager.In(rig.Scene)!.HasReviewInfo);
        // A new service instance has to read the rating from the file, which proves that it was
        // written.
        Assert.Equal(4, new LocalReviewService(rig.Scene).ReadAnswer());
        Assert.True(File.Exists(Path.Combine(m_folder, "review.json")));
        Assert.DoesNotContain(rig.Store.GetEntries(), e => e.Key.Contains("review", StringComparison.OrdinalIgnoreCase)); // the game never learns the rating
    }

    [Fact]
    public void The_review_dialog_takes_the_keys_its_stars_first_and_backing_out_dismisses_it()
    {
        var rig = Rig();
        rig.Ui.OpenViewAdditive("rating", null);
        Assert.True(rig.Host.RunUntil(() => rig.Ready("rating"), 120));
        rig.Tap("RatingView/PopUp/ThumbUp");
        Assert.True(rig.Host.RunUntil(() => !rig.Ui.GetView("rating")!.IsOpened, 120));
        rig.Host.Step(2);

        var focus = rig.Scene.GetSystem<FocusNavigator>();
        Assert.Equal("ReviewCanvas", focus.ActiveScope?.GameObject.Name);
        // Submit takes the focus only once a star is chosen (before, it cannot be pressed).
        Assert.Equal(["Star1", "Star2", "Star3", "Star4", "Star5", "NotNow"], focus.ReadingOrder().Select(g => g.Name));
        focus.Move(1); // shows the ring on the first star
        focus.Move(1);
        focus.Move(1);
        Assert.Equal("Star3", focus.Focused?.Name);
        // Choosing a star makes Submit pressable, so it joins the reading order, after NotNow, on
        // the next frame.
        Assert.True(focus.Press()); // three stars
        rig.Host.Step();
        Assert.Equal(["Star1", "Star2", "Star3", "Star4", "Star5", "NotNow", "Submit"], focus.ReadingOrder().Select(g => g.Name));
        Assert.True(focus.Back());
        Assert.False(Dialog(rig)!.IsShowing);
        Assert.Null(new LocalReviewService(rig.Scene).ReadAnswer()); // dismissed: no answer kept
    }

    [Fact]
    public void Thumb_up_before_the_preload_completed_shows_nothing_and_still_closes()
    {
        var rig = Rig();
        rig.Ui.OpenViewAdditive("rating", null);
        rig.View<RatingView>("rating").OnThumbUpClicked(); // in the same frame: the information arrives on the next
        Assert.Contains("ShowReview", rig.Log.Messages);
        // Passes both when no dialog exists and when one exists but is hidden.
        Assert.Null(Dialog(rig) is { IsShowing: true } ? Dialog(rig) : null);
        Assert.True(rig.Host.RunUntil(() => !rig.Ui.GetView("rating")!.IsOpened, 120));
        Assert.DoesNotContain("Show Review operation complete", rig.Log.Messages);
    }

    [Fact]
    public void Thumb_down_only_closes_and_a_second_launch_from_one_preload_shows_nothing()
    {
        var rig = Rig();
        rig.Ui.OpenViewAdditive("rating", null);
        Assert.True(rig.Host.RunUntil(() => rig.Ready("rating"), 120));
        rig.Tap("RatingView/PopUp/ThumbDown");
        Assert.DoesNotContain("Showing review dialog", rig.Log.Messages);
        Assert.True(rig.Host.RunUntil(() => !rig.Ui.GetView("rating")!.IsOpened, 120));

        var manager = ReviewDialogManager.In(rig.Scene)!;
        // Thumb down left the preloaded information unused, so one launch is still possible.
        Assert.True(manager.RequestRatingReviewIfNeeded());
        Press(rig, "NotNow");
        Assert.False(Dialog(rig)!.IsShowing);
        Assert.Null(manager.Service!.ReadAnswer()); // dismissed: nothing kept
        // Dismissing also completed the first launch and spent its information. This call still
        // logs "ShowReview", making two, but shows and completes nothing.
        manager.RequestRatingReviewIfNeeded();
        Assert.False(Dialog(rig)!.IsShowing);
        Assert.Equal(2, rig.Log.Messages.Count(m => m == "ShowReview"));
        Assert.Single(rig.Log.Messages, m => m == "Show Review operation complete");
    }

    [Fact]
    public void Once_answered_the_service_shows_no_dialog_again_and_a_damaged_answer_file_counts_as_none()
    {
        var rig = Rig();
        File.WriteAllText(Path.Combine(m_folder, "review.json"), "{\"stars\": 5}");
        var service = new LocalReviewService(rig.Scene);
        ReviewInfo? info = null;
        service.RequestReviewFlow((i, _) => info = i);
        rig.Host.Step();
        // A start value other than NoError, so the check fails if the callback does not run.
        var result = (ReviewErrorCode)(-1);
        service.LaunchReviewFlow(info, e => result = e);
        // With an answer on file the launch reports success without showing the dialog.
        Assert.Equal(ReviewErrorCode.NoError, result);
        Assert.False(service.IsShowing);

        File.WriteAllText(Path.Combine(m_folder, "review.json"), "{not json");
        Assert.Null(service.ReadAnswer());
        Assert.Contains(rig.Warnings, w => w.Contains("review.json", StringComparison.Ordinal));
        // The damaged file counts as no answer, so the refusal comes from the spent information
        // and not from an earlier rating.
        service.LaunchReviewFlow(info, e => result = e); // the same information twice
        Assert.Equal(ReviewErrorCode.InvalidRequest, result);
    }
}
