namespace Nerva.UI;

/// <summary>The level-lost screen ("failed"); its button ends the level and goes back to the menu.</summary>
public class FailedView : UIView
{
    public void OnRetryGameButtonClicked() => GameManager.In(Scene)?.CompleteLevel(false);
}
