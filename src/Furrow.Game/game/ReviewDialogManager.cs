using Furrow.Sdk.Review;

/// <summary>
/// Wraps the store's in-app review service: preloads the review information when the rating screen
/// opens, and launches the review flow on a thumb up. Whether a dialog really shows is the service's
/// decision; the game never learns the rating.
/// </summary>
public class ReviewDialogManager : SingletonMB<ReviewDialogManager>
{
    private LocalReviewService? m_androidReviewManager;
    private ReviewInfo? m_androidPlayReviewInfo;

    /// <summary>The review service client, once a preload has made it.</summary>
    public LocalReviewService? Service => m_androidReviewManager;

    /// <summary>Whether review information is ready for a launch.</summary>
    public bool HasReviewInfo => m_androidPlayReviewInfo is not null;

    public void PreloadReview() => PreloadAndroidReview();

    public void PreloadAndroidReview()
    {
        m_androidReviewManager ??= new LocalReviewService(Scene) { AppName = "Furrow" };
        m_androidReviewManager.RequestReviewFlow((info, error) => m_androidPlayReviewInfo = error == ReviewErrorCode.NoError ? info : null);
    }

    public bool RequestRatingReviewIfNeeded()
    {
        Scene.Log.Debug("Showing review dialog");
        ShowReview();
        return true;
    }

    private void ShowReview()
    {
        Scene.Log.Debug("ShowReview");
        if (m_androidPlayReviewInfo is null || m_androidReviewManager is null)
        {
            return;
        }

        var info = m_androidPlayReviewInfo;
        m_androidReviewManager.LaunchReviewFlow(info, error =>
        {
            Scene.Log.Debug("Show Review operation complete");
            m_androidPlayReviewInfo = null;
            if (error != ReviewErrorCode.NoError)
            {
                Scene.Log.Error("ShowReview Error " + error);
            }
        });
    }
}
