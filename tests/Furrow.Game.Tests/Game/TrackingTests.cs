/*
 * Checks which events the game sends to the app-event, progression and event-analytics services as
 * it is played. Playing brings a new game to the menu and enters "game", which already reports a
 * level start. The tests then change state, add currency or call the tracking methods of
 * GameManager, and read the services' recent event lines back as JSON. Events are recorded during
 * the call that causes them, so no frame has to run before reading.
 */
using System.Text.Json;
using Furrow.Sdk;

namespace Furrow.Game.Tests.Game;

public class TrackingTests
{
    private static (GameRig Rig, GameSceneRefs Game, LocalServices Services) Playing()
    {
        var rig = new GameRig();
        var game = rig.BuildGame();
        // The menu comes only after start-up, so the services have been set up before "game" is
        // entered.
        Assert.True(rig.Host.RunUntil(() => game.States.CurrentState == "menu", 600));
        game.States.ChangeState("game");
        return (rig, game, LocalServices.In(rig.Scene));
    }

    /// <summary>
    /// Gives name and raw parameter JSON in recorded order, with empty text for an event without
    /// parameters. Because the JSON is raw, comparisons depend on property order and spacing.
    /// </summary>
    private static List<(string Event, string Parameters)> AppEvents(LocalServices services) =>
        [.. services.AppEvents.Events.Recent.Select(l => JsonDocument.Parse(l).RootElement)
            .Select(e => (e.GetProperty("event").GetString()!, e.TryGetProperty("parameters", out var p) ? p.GetRawText() : string.Empty))];

    [Fact]
    public void Entering_the_game_reports_the_stored_level_start_to_every_service()
    {
        var (_, _, services) = Playing();
        Assert.Equal([("level_start", "{\"fb_level\":1}")], AppEvents(services));
        // Assert.Single also shows that start-up and the menu sent nothing to this service.
        Assert.Contains("\"status\":\"Start\",\"progression\":\"1\"", Assert.Single(services.Progression.Events.Recent), StringComparison.Ordinal);
        Assert.Contains("\"event\":\"level_start\",\"parameters\":{\"level_name\":\"1\"}", Assert.Single(services.EventAnalytics.Events.Recent), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("success", true)]
    [InlineData("failed", false)]
    public void Entering_success_or_failed_reports_the_level_end(string state, bool success)
    {
        var (_, game, services) = Playing();
        game.States.ChangeState(state);
        // Takes the last event, since the level start from Playing comes before it.
        Assert.Equal(("fb_mobile_level_achieved", "{\"fb_level\":1,\"fb_success\":" + (success ? "true" : "false") + "}"), AppEvents(services)[^1]);
    }

    [Fact]
    public void Every_land_counter_change_is_reported_with_its_total_and_other_currencies_are_not()
    {
        var (_, game, services) = Playing();
        // Leaves out what Playing has already caused, so that only events from the currency
        // changes are compared.
        var before = AppEvents(services).Count;
        game.Inventory.AddCurrency("coin", 5);
        game.Inventory.AddCurrency("bloc", 1);
        game.Inventory.AddCurrency("bloc", 1);
        // The count is the running total, 1 and then 2, not the amount added; the five coins leave
        // no event.
        Assert.Equal([("tile_unlocked", "{\"count\":1}"), ("tile_unlocked", "{\"count\":2}")], AppEvents(services).Skip(before));
    }

    [Fact]
    public void The_tracking_calls_send_their_events_with_the_play_time()
    {
        var (rig, game, services) = Playing();
        // Lets play time pass, so that the value compared below is not simply zero.
        rig.Host.RunFor(2f);
        var manager = game.Game;
        manager.TrackElementUnlocked("merchant");
        manager.TrackWorkerLevelUp("weat", 3);
        manager.TrackMonumentFinished("monument");

        var sent = AppEvents(services).TakeLast(3).ToList();
        Assert.Equal(["merchant_unlocked", "worker_update", "monument_finished"], sent.Select(e => e.Event));
        var worker = JsonDocument.Parse(sent[1].Parameters).RootElement;
        Assert.Equal(["resource", "level", "playtime"], worker.EnumerateObject().Select(p => p.Name));
        Assert.Equal("weat", worker.GetProperty("resource").GetString());
        Assert.Equal(3, worker.GetProperty("level").GetInt32());
        var playTime = JsonDocument.Parse(sent[0].Parameters).RootElement.GetProperty("playtime").GetDouble();
        // No frame runs between the tracking call and this one, so the play time has not moved on;
        // four decimals allow for the trip through JSON text.
        Assert.Equal(manager.GetPlayTime(), playTime, 4);
        Assert.Contains(rig.Log.Messages, m => m.StartsWith("Track merchant unlocked ", StringComparison.Ordinal));

        // The progression service takes one number per event: the worker's map is not among its events.
        var design = services.Progression.Events.Recent.Where(l => l.Contains("\"design\"", StringComparison.Ordinal)).ToList();
        // Three tracking calls give two design events: the merchant and the monument are sent, the
        // worker update is not.
        Assert.Equal(2, design.Count);
        Assert.DoesNotContain(design, l => l.Contains("worker_update", StringComparison.Ordinal));
    }
}
