namespace Nerva.UI;

/// <summary>The rating screen ("rating"): a thumb up hands over to the store's review flow, a thumb down only closes.</summary>
public class RatingView : UIView
{
    public override void Open(object? parameters)
    {
        base.Open(parameters);
        ReviewDialogManager.In(Scene)?.PreloadAndroidReview();
    }

    public void OnThumbUpClicked()
    {
        ReviewDialogManager.In(Scene)?.RequestRatingReviewIfNeeded();
        UIManager.In(Scene)?.CloseView("rating");
    }

    public void OnThumbDownClicked() => UIManager.In(Scene)?.CloseView("rating");
}
