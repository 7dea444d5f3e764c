namespace Nerva.UI;

/// <summary>The level-won screen ("success"); its button ends the level and goes back to the menu.</summary>
public class SuccessView : UIView
{
    public void OnNextLevelButtonClick() => GameManager.In(Scene)?.CompleteLevel(true);
}
