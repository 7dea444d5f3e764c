/// <summary>
/// What a site asks of the in-game view when the player enters or leaves its zone: offer the site's next
/// action on the action bar, or withdraw it. The in-game view ("game") implements it; sites reach it
/// through the view manager.
/// </summary>
public interface IActionOfferView
{
    /// <summary>Offers <paramref name="action"/>; a press starts it with <paramref name="param"/>, usually the site.</summary>
    void ShowAction(ActionList action, object? param);

    /// <summary>Withdraws whatever is offered.</summary>
    void HideAction();

    /// <summary>
    /// Withdraws only the offer made with <paramref name="param"/>: a site the player leaves takes back its
    /// own offer, never the one of the site the player has walked into meanwhile.
    /// </summary>
    void HideAction(object? param);
}
