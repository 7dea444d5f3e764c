/*
 * Tests the bar that offers the player an action at a site, from the request to the start of the
 * action. Offers enter through the view's ShowAction and leave through HideAction, and a press on
 * one of the bar's two buttons raises a scene-wide event that starts the action on the player. The
 * bar fades, so most tests run the host for about 0.3 s before they judge what is shown, while a
 * few look on purpose in the middle of a fade. Where a start matters, the test registers a
 * ParamAction for that action, and this fills the list that is checked afterwards.
 */
using System.Numerics;
using Furrow.Engine.UI;

namespace Furrow.Game.Tests.UI;

public class ActionBarTests
{
    [Theory]
    [InlineData(ActionList.Seed, "Sowing")]
    [InlineData(ActionList.Water, "Wattering")]
    [InlineData(ActionList.Mow, "Cut")]
    [InlineData(ActionList.Mine, "Pike")]
    [InlineData(ActionList.Trade, null)]
    public void Showing_an_action_offers_the_standard_button_with_its_icon_and_no_special_one_without_an_ad(ActionList action, string? icon)
    {
        var rig = new HudRig().OpenGame().StartPlaying();
        Assert.False(rig.Bar.GameObject.ActiveSelf);

        rig.View.ShowAction(action, null);
        Assert.True(rig.Log.Contains("SHOW ACTION : " + action));
        Assert.True(rig.Bar.GameObject.ActiveSelf);
        Assert.True(rig.Standard.GameObject.ActiveSelf);
        Assert.False(rig.Special.GameObject.ActiveSelf); // no ad manager: no rewarded ad is ever ready
        Assert.Equal((action, false), (rig.Standard.Action, rig.Standard.Special));
        // The special button is given the action as well although it stays hidden; only its flag
        // differs.
        Assert.Equal((action, true), (rig.Special.Action, rig.Special.Special));
        // A null icon equals none of the names, so for Trade all four icons have to be off.
        foreach (var child in (ReadOnlySpan<string>)["Sowing", "Wattering", "Cut", "Pike"])
        {
            Assert.Equal(child == icon, rig.Standard.Transform.Find("ActionIcon/" + child)!.GameObject.ActiveSelf);
        }

        // Each button says its action in words under the icon.
        Assert.Equal(ActionButton.LabelOf(action, false), rig.Standard.Label!.Content);
        Assert.Equal(ActionButton.LabelOf(action, true), rig.Special.Label!.Content);
        Assert.NotEqual(string.Empty, rig.Standard.Label.Content);

        // Outlasts the fade and the pop-in, so the exact values below are final ones and not
        // samples from an animation.
        rig.Host.RunFor(0.3f);
        Assert.Equal(1f, rig.Bar.Group!.Alpha);
        Assert.Equal(0f, rig.Standard.GetComponent<RectTransform>()!.AnchoredPosition.X); // alone, it sits in the middle
        Assert.Equal(Vector3.One, rig.Standard.Transform.LocalScale); // the pop-in has settled
    }

    [Fact]
    public void The_bar_fades_in_and_out_over_the_short_fade_and_the_last_request_wins()
    {
        var rig = new HudRig().OpenGame().StartPlaying();
        rig.View.ShowAction(ActionList.Mow, null);
        rig.Host.Step(5); // the fade counts from the frame after the request
        // Five frames in, the fade must be under way but unfinished; the wide range leaves the
        // exact curve open.
        Assert.InRange(rig.Bar.Group!.Alpha, 0.3f, 0.95f);

        rig.View.HideAction();
        Assert.True(rig.Log.Contains("HIDE ACTION"));
        // The fade out has to go down from the opacity reached so far. Had it restarted from full,
        // the bar would flash and exceed this value.
        var from = rig.Bar.Group.Alpha;
        rig.Host.Step(3);
        Assert.InRange(rig.Bar.Group.Alpha, 0.01f, from);
        Assert.True(rig.Bar.GameObject.ActiveSelf);

        rig.View.ShowAction(ActionList.Seed, null); // stops the fade out: the bar stays
        // Longer than the rest of the fade out, so one that was still running would have switched
        // the bar off by now.
        rig.Host.RunFor(0.5f);
        Assert.True(rig.Bar.GameObject.ActiveSelf);
        Assert.Equal(1f, rig.Bar.Group.Alpha);

        rig.View.HideAction();
        rig.Host.RunFor(0.3f);
        Assert.False(rig.Bar.GameObject.ActiveSelf);
        Assert.Equal(0f, rig.Bar.Group.Alpha);
    }

    [Fact]
    public void A_site_withdraws_only_its_own_offer_and_the_offer_of_a_site_still_underfoot_comes_back()
    {
        var rig = new HudRig().OpenGame().StartPlaying();
        // Plain objects are enough, since a site is only told apart by reference.
        object wheat = new(), carrot = new();
        // True only when the bar is fully faded in with this action for this very site, so each
        // use has to come after enough frames for the fade.
        bool Offers(ActionList action, object site) =>
            rig.Bar.GameObject.ActiveSelf && rig.Bar.Group!.Alpha > 0.99f && rig.Standard.Action == action && ReferenceEquals(rig.Standard.Param, site);

        rig.View.ShowAction(ActionList.Seed, wheat);
        rig.View.ShowAction(ActionList.Water, carrot);
        rig.Host.RunFor(0.3f);
        Assert.True(Offers(ActionList.Water, carrot));

        // The site left first is not the one on the bar: nothing changes.
        rig.View.HideAction(wheat);
        rig.Host.RunFor(0.3f);
        Assert.True(Offers(ActionList.Water, carrot));

        // Back and forth: the site still underfoot offers again once the other one leaves.
        rig.View.ShowAction(ActionList.Seed, wheat);
        // Wheat was offered last and holds the bar, so the leave of carrot must not disturb it.
        rig.View.HideAction(carrot);
        rig.Host.RunFor(0.3f);
        Assert.True(Offers(ActionList.Seed, wheat));
        rig.View.HideAction(carrot); // already withdrawn
        rig.Host.RunFor(0.3f);
        Assert.True(Offers(ActionList.Seed, wheat));

        // This was the last offer standing, so now the bar has to go.
        rig.View.HideAction(wheat);
        rig.Host.RunFor(0.3f);
        Assert.False(rig.Bar.GameObject.ActiveSelf);

        // A press takes the offer: a later leave of its site withdraws nothing else.
        rig.View.ShowAction(ActionList.Seed, wheat);
        // Without an argument the offer on the bar is withdrawn whichever site made it, which is
        // what a press does. The later leave of wheat then finds nothing of its own and must not
        // touch carrot's offer.
        rig.View.HideAction();
        rig.View.ShowAction(ActionList.Water, carrot);
        rig.View.HideAction(wheat);
        rig.Host.RunFor(0.3f);
        Assert.True(Offers(ActionList.Water, carrot));
    }

    [Theory]
    [InlineData(false, true)] // offered while the view was closed and still standing: shown once it opens
    [InlineData(true, false)] // withdrawn before the view opened: nothing shown
    public void An_offer_made_before_the_view_opens_is_shown_when_it_opens_unless_withdrawn(bool withdraw, bool shown)
    {
        // The view is deliberately not opened here; that happens only after the offer has been
        // made and perhaps withdrawn.
        var rig = new HudRig().StartPlaying();
        rig.View.ShowAction(ActionList.Seed, null);
        if (withdraw)
        {
            rig.View.HideAction();
        }

        rig.OpenGame();
        rig.Host.RunFor(0.5f);
        // Checks the whole hierarchy, because the bar's own flag says nothing about whether the
        // view above it is visible.
        Assert.Equal(shown, rig.Bar.GameObject.ActiveInHierarchy && rig.Bar.Group!.Alpha > 0.99f);
        if (shown)
        {
            Assert.Equal(ActionList.Seed, rig.Standard.Action);
        }
    }

    [Fact]
    public void A_player_who_cannot_move_is_offered_nothing_but_the_request_is_logged()
    {
        var rig = new HudRig().OpenGame();
        rig.Player.CanMove = false;
        rig.View.ShowAction(ActionList.Water, null);
        // The log line is written even though the offer is refused, so it cannot be taken as proof
        // that the bar was shown.
        Assert.True(rig.Log.Contains("SHOW ACTION : Water"));
        rig.Host.RunFor(0.3f);
        Assert.False(rig.Bar.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(ActionList.Mow, false)]
    [InlineData(ActionList.Mine, true)]
    public void Pressing_the_standard_button_hides_the_bar_and_starts_the_action_on_the_player(ActionList action, bool withParam)
    {
        var rig = new HudRig().OpenGame().StartPlaying();
        var started = new List<(ActionList Action, object? Param)>();
        // Replaces the real action by one that notes its start, so the test does not depend on
        // what the action does in the world.
        rig.Actions.Register(action, () => new ParamAction(started));
        var heard = new List<(ActionList, object?, bool)>();
        ActionButton.In(rig.Scene).OnPlayerActionStarted += (a, p, s) => heard.Add((a, p, s));
        var param = withParam ? new object() : null;

        rig.View.ShowAction(action, param);
        rig.Host.RunFor(0.3f);
        // Clears what the offer logged, so the HIDE ACTION found below can only come from the
        // press.
        rig.Log.Clear();
        rig.Click(rig.Standard);

        // The event and the started action are checked separately: both must carry the same
        // parameter, and the event must say that this is not a special action.
        Assert.Equal([(action, param, false)], heard);
        Assert.Equal([(action, param)], started);
        Assert.Equal(action, rig.Player.CurrentAction);
        Assert.False(rig.Roster.IsInSpecialMode);
        Assert.True(rig.Log.Contains("HIDE ACTION"));
        rig.Host.RunFor(0.3f);
        Assert.False(rig.Bar.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_second_tap_while_the_bar_fades_out_starts_nothing_more()
    {
        var rig = new HudRig().OpenGame().StartPlaying();
        var started = new List<(ActionList Action, object? Param)>();
        rig.Actions.Register(ActionList.Seed, () => new ParamAction(started));
        rig.View.ShowAction(ActionList.Seed, null);
        rig.Host.RunFor(0.3f);

        rig.Click(rig.Standard);
        // The button can still be hit in this state, so hiding the bar is not enough to prevent a
        // second start.
        Assert.True(rig.Bar.GameObject.ActiveSelf); // still fading
        rig.Click(rig.Standard);
        Assert.Single(started);
    }

    [Fact]
    public void Presses_start_nothing_while_the_view_is_closed()
    {
        var rig = new HudRig().OpenGame().StartPlaying();
        var started = new List<(ActionList Action, object? Param)>();
        rig.Actions.Register(ActionList.Mow, () => new ParamAction(started));
        // Arms the button directly, without an offer, so that only the state of the view decides
        // whether a press counts.
        rig.Standard.SetAction(ActionList.Mow, null, false);
        rig.Ui.CloseView("game");
        // Gives the view time to finish closing.
        rig.Host.RunFor(1f);
        Assert.False(rig.View.IsOpened);

        rig.Standard.OnActionButtonClicked();
        Assert.Empty(started);

        // The same armed button works again as soon as the view is asked to open, which shows that
        // the press before was refused for the closed view and not for want of an action.
        rig.Ui.OpenView("game", null);
        rig.Standard.OnActionButtonClicked();
        Assert.Single(started);
    }

    [Fact]
    public void The_shared_button_event_stays_within_its_scene()
    {
        // Both scenes live at the same time and know the same action, so an event shared across
        // scenes would also fill the second list.
        var a = new HudRig().OpenGame().StartPlaying();
        var b = new HudRig().OpenGame().StartPlaying();
        var startedA = new List<(ActionList Action, object? Param)>();
        var startedB = new List<(ActionList Action, object? Param)>();
        a.Actions.Register(ActionList.Mow, () => new ParamAction(startedA));
        b.Actions.Register(ActionList.Mow, () => new ParamAction(startedB));

        a.Standard.SetAction(ActionList.Mow, null, false);
        a.Standard.OnActionButtonClicked();
        Assert.Single(startedA);
        Assert.Empty(startedB);
    }

    [Fact]
    public void The_special_button_is_offered_only_while_a_rewarded_ad_is_ready_and_pays_for_one_special_action()
    {
        TestRewardedAds? ads = null;
        // The ad manager is added before the screens are built, so that they can find it.
        var rig = new HudRig(beforeScreens: (scene, managers) => ads = scene.CreateObject("Ads", managers).AddComponent<TestRewardedAds>())
            .OpenGame().StartPlaying();
        var started = new List<(ActionList Action, object? Param)>();
        rig.Actions.Register(ActionList.Water, () => new ParamAction(started));
        rig.Actions.Register(ActionList.Mow, () => new ParamAction(started));

        rig.View.ShowAction(ActionList.Water, null);
        Assert.False(rig.Special.GameObject.ActiveSelf);
        // The offer is withdrawn and made anew, because the test expects the special button only
        // from an offer made while an ad is ready.
        rig.View.HideAction();
        rig.Host.RunFor(0.3f);

        ads!.Ready = true;
        rig.View.ShowAction(ActionList.Water, null);
        rig.Host.RunFor(0.5f);
        Assert.True(rig.Special.GameObject.ActiveSelf);
        Assert.True(rig.Special.Transform.Find("ActionIcon/Wattering")!.GameObject.ActiveSelf);
        // With two buttons offered they stand left and right of the middle, where the standard one
        // sits when alone.
        Assert.True(rig.Standard.GetComponent<RectTransform>()!.AnchoredPosition.X < 0f);
        Assert.True(rig.Special.GetComponent<RectTransform>()!.AnchoredPosition.X > 0f);

        // The press asks for the ad; nothing starts before it pays out.
        rig.Click(rig.Special);
        Assert.Equal(1, ads.ShowRequests);
        Assert.Empty(started);
        Assert.True(rig.View.HasPendingSpecialRequest);

        // A later press replaces the request and does not register twice.
        rig.View.ShowAction(ActionList.Mow, null);
        rig.Host.RunFor(0.5f);
        rig.Click(rig.Special);
        Assert.Equal(2, ads.ShowRequests);
        // The second request asks for another ad but must keep the one listener; with two, a
        // single payout would be handled twice.
        Assert.Equal(1, ads.Listeners);

        ads.PayOut();
        // Only the later request is paid for: Mow starts, and the Water asked for first is
        // dropped.
        Assert.Equal([(ActionList.Mow, (object?)null)], started);
        Assert.True(rig.Roster.IsInSpecialMode);
        Assert.False(rig.View.HasPendingSpecialRequest);
        // The request was used up by the first payout, so a second one finds nothing to start.
        ads.PayOut(); // one payout, one special action
        Assert.Single(started);

        rig.Host.Step();
        Assert.True(rig.View.TimerRewarded!.Displayed);
    }
}
