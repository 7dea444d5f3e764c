/*
 * Plays the rewarded-ad path of the special action in a complete game, from the button over the ad
 * network to the roster's special mode and its HUD timer. The tests wait for the menu, enter the
 * game and wait for an ad where they need one, since the special button is offered only with a
 * rewarded ad ready. They then close the ad early, watch it through, or leave none to play. The ad
 * network is driven directly to end an ad or to use one up.
 */
using Furrow.Sdk;
using Furrow.Sdk.Ads;
using Nerva.UI;

namespace Furrow.Game.Tests.UI;

public class SpecialAdTests
{
    [Fact]
    public void The_special_button_plays_the_rewarded_ad_and_only_watching_it_through_starts_the_special_mode()
    {
        var rig = new GameRig();
        var game = rig.BuildGame();
        Assert.True(rig.Host.RunUntil(() => game.States.CurrentState == "menu", 600));
        game.States.ChangeState("game");
        var ads = AdManager.In(rig.Scene)!;
        var network = LocalServices.In(rig.Scene).AdNetwork;
        var roster = CharactersManager.In(rig.Scene)!;
        var player = roster.Player!;
        var hud = (InGameView)game.Ui.GetView("game")!;
        // An ad has to be loaded before the player reaches the field, or the special button would
        // be missing from the offer.
        Assert.True(rig.Host.RunUntil(ads.IsRewardedReady, 120));

        // At a field both buttons are offered.
        var field = game.World.Elements.OfType<FarmFieldElement>().First(f => f.Active && !f.Merged);
        player.WarpTo(field.Transform.Position);
        rig.Host.RunFor(0.5f);
        var special = hud.ActionsBar!.SpecialAction!;
        Assert.True(special.GameObject.ActiveInHierarchy);

        // Pressed: the rewarded ad plays over the paused game; closed early, it pays nothing.
        special.OnActionButtonClicked();
        Assert.Equal(AdFormat.Rewarded, network.ShowingFormat);
        Assert.Equal(0f, rig.Scene.Clock.TimeScale);
        // Three seconds is too short to earn the reward; the second showing below runs for 5.1 s
        // and does earn it.
        rig.Host.RunFor(3f);
        Assert.True(network.Close());
        rig.Host.Step();
        Assert.False(roster.IsInSpecialMode);
        // No work may have started on the player either: the action, like the mode, waits for the
        // reward.
        Assert.Null(player.GameObject.GetComponent<CharacterAction>());
        Assert.False(hud.TimerRewarded!.Displayed);

        // Offered again once the next ad has loaded; watched through, the special work starts with its timer.
        Assert.True(rig.Host.RunUntil(ads.IsRewardedReady, 120));
        // The player has not left the field, so the test asks the HUD for the buttons itself and
        // does not wait for a new arrival.
        hud.ShowAction(field.CurrentAction, field);
        rig.Host.RunFor(0.3f);
        Assert.True(special.GameObject.ActiveInHierarchy);
        special.OnActionButtonClicked();
        rig.Host.RunFor(5.1f);
        // The reward counts once the ad has been watched long enough: mode and action have started
        // while the ad is still open.
        Assert.True(roster.IsInSpecialMode);
        Assert.NotNull(player.GameObject.GetComponent<CharacterAction>());
        Assert.True(network.Close());
        // Closing the ad sets the clock running again within the call, before another frame.
        Assert.Equal(1f, rig.Scene.Clock.TimeScale);
        rig.Host.RunFor(1f);
        // Roughly one second of the 120 has run since the ad closed; the range leaves room for a
        // few frames either way.
        Assert.InRange(roster.SpecialTimeLeft, 118f, 119.5f);
        Assert.True(hud.TimerRewarded!.Displayed);
        // The separator blinks with the seconds, so it is evened out and only the digits count.
        Assert.Equal("01 59", hud.TimerRewarded.ValueLabel!.Content.Replace(':', ' '));
    }

    [Fact]
    public void Without_a_rewarded_ad_loaded_the_special_button_is_not_offered()
    {
        var rig = new GameRig();
        // With a fill rate of zero no ad request succeeds, so no rewarded ad becomes ready.
        var game = rig.BuildGame(TestServices.All(TestServices.Ads(fillRate: 0f)));
        Assert.True(rig.Host.RunUntil(() => game.States.CurrentState == "menu", 600));
        game.States.ChangeState("game");
        rig.Host.RunFor(2f);
        var field = game.World.Elements.OfType<FarmFieldElement>().First(f => f.Active && !f.Merged);
        CharactersManager.In(rig.Scene)!.Player!.WarpTo(field.Transform.Position);
        rig.Host.RunFor(0.5f);
        var bar = ((InGameView)game.Ui.GetView("game")!).ActionsBar!;
        Assert.True(bar.StandardAction!.GameObject.ActiveInHierarchy);
        // The special button itself is switched off, while the standard one beside it stays
        // usable.
        Assert.False(bar.SpecialAction!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Pressing_the_special_button_with_no_ad_left_to_play_says_please_try_again_later()
    {
        var rig = new GameRig();
        var game = rig.BuildGame();
        Assert.True(rig.Host.RunUntil(() => game.States.CurrentState == "menu", 600));
        game.States.ChangeState("game");
        rig.Host.RunFor(1f);
        var ads = AdManager.In(rig.Scene)!;
        var network = LocalServices.In(rig.Scene).AdNetwork;
        Assert.True(rig.Host.RunUntil(ads.IsRewardedReady, 120));

        // The offered ad is spent elsewhere before the press (another press, a failed show): none is ready now.
        network.ShowRewardedAd(TestServices.Rewarded);
        rig.Host.RunFor(5.1f);
        network.Close();
        // This ad was shown and closed on the network and not through the AdManager call under
        // test, so the test sets the normal game speed itself.
        rig.Scene.Clock.TimeScale = 1f;
        // Called without a frame after the close, so no new ad has had time to load.
        ads.ShowRewarded();
        var message = game.Ui.GetView("message")!;
        Assert.True(message.IsOpened);
        Assert.Equal("Please try again later", message.GameObject.Transform.Find("PopUp/Text")?.GameObject.GetComponent<Furrow.Engine.UI.Text>()?.Content);
        // The message stands in place of an ad: nothing may be showing.
        Assert.Null(network.ShowingPlacement);
    }
}
