/*
 * Logs each show and hide in call order, so tests can check both the history and the offer now
 * standing.
 */
using Nerva.UI;

namespace Furrow.Game.Tests.Sites;

/// <summary>An in-game view that records what the sites offer on its action bar.</summary>
public sealed class RecordingGameView : UIView, IActionOfferView
{
    public List<string> Calls { get; } = [];

    public ActionList? Offered { get; private set; }

    public object? OfferedParam { get; private set; }

    public void ShowAction(ActionList action, object? param)
    {
        Calls.Add("show " + action);
        Offered = action;
        OfferedParam = param;
    }

    public void HideAction()
    {
        Calls.Add("hide");
        Offered = null;
        OfferedParam = null;
    }

    /// <summary>
    /// Logged even when nothing is cleared. The offer goes only if the parameter is the same
    /// object, so one site cannot withdraw another's.
    /// </summary>
    public void HideAction(object? param)
    {
        Calls.Add("hide");
        if (ReferenceEquals(param, OfferedParam))
        {
            Offered = null;
            OfferedParam = null;
        }
    }
}
