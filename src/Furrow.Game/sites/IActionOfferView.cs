/// <summary>
/// What a site asks of the in-game view when the player enters or leaves its zone: offer the site's next
/// action on the action bar, or withdraw it. The in-game view ("game") implements it; sites reach it
/// through the view manager.
/// </summary>
public interface IActionOfferView
{
    void ShowAction(ActionList action, object? param);

    void HideAction();
}
