/*
 * Sends events through the analytics facade to the progression, app event and event analytics
 * services and reads back what each one logged. SetUp registers one engine per service on a fresh
 * scene and steps the host until all have answered; the last two tests do their own set-up to look
 * at the moment before readiness and at failed starts. Every service keeps its events as JSON
 * lines, which Lines parses so that fields can be checked one by one.
 */
using System.Text.Json;
using Furrow.Engine.Diagnostics;
using Furrow.Sdk;
using Furrow.Sdk.Analytics;
using Kestrel.Analytics;
using Kestrel.Analytics.Facebook;
using Kestrel.Analytics.Firebase;
using Kestrel.Analytics.GameAnalytics;

namespace Furrow.Game.Tests.Analytics;

public class AnalyticsTests
{
    /// <summary>The three engines over the local services of a fresh scene, set up with <paramref name="consent"/> and ready.</summary>
    private static (GameRig Rig, LocalServices Services, List<string> Ready) SetUp(Consent consent)
    {
        var rig = new GameRig();
        var services = LocalServices.In(rig.Scene);
        var ready = new List<string>();
        IAnalyticsEngine[] engines =
        [
            new GameAnalyticsEngine(services.Progression, services.Config.Analytics),
            new FacebookAnalyticsEngine(services.AppEvents, rig.Scene.Log, false),
            new FirebaseAnalyticsEngine(services.EventAnalytics, rig.Scene.Log),
        ];
        Kestrel.Analytics.Analytics.In(rig.Scene).Setup(consent, engines, ready.Add);
        // The app event and event analytics engines answer on a later frame, so without these
        // steps they would not be ready when a test logs its first event.
        rig.Host.Step(2);
        return (rig, services, ready);
    }

    /// <summary>
    /// Parsing also proves that each line is valid JSON. The documents are not disposed, because
    /// the returned elements read from them.
    /// </summary>
    private static List<JsonElement> Lines(EventLog log) => [.. log.Recent.Select(l => JsonDocument.Parse(l).RootElement)];

    /// <summary>
    /// Unknown is treated like Agree here: only an explicit refusal turns collection off.
    /// </summary>
    [Theory]
    [InlineData(Consent.Unknown, true)]
    [InlineData(Consent.Agree, true)]
    [InlineData(Consent.Disagree, false)]
    public void Each_service_collects_unless_consent_is_refused(Consent consent, bool collects)
    {
        var (rig, services, ready) = SetUp(consent);
        // Engines report ready even when consent is refused. Refusal stops the recording, not the
        // start.
        Assert.Equal(["game_analytics", "facebook_analytics", "firebase_analytics"], ready);
        var analytics = Kestrel.Analytics.Analytics.In(rig.Scene);
        analytics.LogEvent("tile_unlocked", "count", 7);
        analytics.LogLevelStart(1);

        // One line for the tile event and one for the level start in each service, or none at all
        // after a refusal.
        var expected = collects ? 2 : 0;
        Assert.Equal(expected, services.Progression.Events.Recent.Count);
        Assert.Equal(expected, services.AppEvents.Events.Recent.Count);
        Assert.Equal(expected, services.EventAnalytics.Events.Recent.Count);
        Assert.Equal(collects, services.Progression.SubmissionEnabled);
        Assert.Equal(collects, services.AppEvents.AdvertiserIdCollectionEnabled);
        Assert.Equal(collects, services.EventAnalytics.CollectionEnabled);
    }

    [Fact]
    public void A_one_value_event_reaches_every_service_in_its_own_form()
    {
        var (rig, services, _) = SetUp(Consent.Agree);
        Kestrel.Analytics.Analytics.In(rig.Scene).LogEvent("tile_unlocked", "count", 7);

        var design = Assert.Single(Lines(services.Progression.Events));
        Assert.Equal("design", design.GetProperty("event").GetString());
        Assert.Equal("tile_unlocked", design.GetProperty("id").GetString());
        // The progression service has no parameter name: the value 7 is stored directly, and
        // "count" survives only in the other two services.
        Assert.Equal(7.0, design.GetProperty("value").GetDouble());

        var app = Assert.Single(Lines(services.AppEvents.Events));
        Assert.Equal("tile_unlocked", app.GetProperty("event").GetString());
        // Compared as raw text, so 7 has to be written as a number; a quoted "7" would fail.
        Assert.Equal("{\"count\":7}", app.GetProperty("parameters").GetRawText());

        var typed = Assert.Single(Lines(services.EventAnalytics.Events));
        Assert.Equal("tile_unlocked", typed.GetProperty("event").GetString());
        Assert.Equal(JsonValueKind.Number, typed.GetProperty("parameters").GetProperty("count").ValueKind);
        Assert.Equal(7L, typed.GetProperty("parameters").GetProperty("count").GetInt64());
    }

    [Fact]
    public void A_parameter_map_reaches_the_two_services_that_take_one_in_its_order_and_not_the_progression_service()
    {
        var (rig, services, _) = SetUp(Consent.Agree);
        // An array of pairs has a fixed order, and the raw text comparisons below depend on it.
        // The three values cover a text, a whole number and a fraction that float holds exactly.
        Kestrel.Analytics.Analytics.In(rig.Scene).LogEvent("worker_update", new KeyValuePair<string, object>[] { new("resource", "weat"), new("level", 2), new("playtime", 12.5f) });

        // A progression event carries a single value, so a map of several parameters leaves
        // nothing in that log.
        Assert.Empty(services.Progression.Events.Recent);
        var app = Assert.Single(Lines(services.AppEvents.Events));
        Assert.Equal("{\"resource\":\"weat\",\"level\":2,\"playtime\":12.5}", app.GetProperty("parameters").GetRawText());
        var typed = Assert.Single(Lines(services.EventAnalytics.Events));
        Assert.Equal("{\"resource\":\"weat\",\"level\":2,\"playtime\":12.5}", typed.GetProperty("parameters").GetRawText());
    }

    [Fact]
    public void A_lost_level_is_a_failed_progression_and_the_event_service_gets_the_same_end_as_a_win()
    {
        var (rig, services, _) = SetUp(Consent.Agree);
        var analytics = Kestrel.Analytics.Analytics.In(rig.Scene);
        analytics.LogLevelEnd(3, false);
        analytics.LogLevelEnd(3, true);

        var progression = Lines(services.Progression.Events);
        // The lost level is logged first and the won one second, and the statuses must come out in
        // that order.
        Assert.Equal(["Fail", "Complete"], progression.Select(e => e.GetProperty("status").GetString()));
        Assert.All(progression, e => Assert.Equal("3", e.GetProperty("progression").GetString()));
        var app = Lines(services.AppEvents.Events);
        Assert.All(app, e => Assert.Equal("fb_mobile_level_achieved", e.GetProperty("event").GetString()));
        // The app event service uses one event name for both results and tells them apart by
        // fb_success alone.
        Assert.Equal(["{\"fb_level\":3,\"fb_success\":false}", "{\"fb_level\":3,\"fb_success\":true}"], app.Select(e => e.GetProperty("parameters").GetRawText()));
        // Cuts each line at its "event" field. Whatever is written before it, such as a time, may
        // differ between the two lines and must not decide the comparison.
        var typed = Lines(services.EventAnalytics.Events).Select(e => e.GetRawText()[e.GetRawText().IndexOf("\"event\"", StringComparison.Ordinal)..]).ToList();
        Assert.Equal(2, typed.Count);
        // Unlike the other two services, this one gets no sign of the result: loss and win read
        // the same from the event name onward.
        Assert.Equal(typed[0], typed[1]);
        Assert.Contains("\"level_end\"", typed[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// A null result means that nothing is sent. "7" is parsed to 7 and true becomes 1, while
    /// "seven" is no number and 1e300 lies beyond the range of float, about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("7", 7f)]
    [InlineData(true, 1f)]
    [InlineData(2.5, 2.5f)]
    [InlineData("seven", null)]
    [InlineData(1e300, null)]
    public void The_progression_engine_sends_numbers_bools_and_numeric_texts_and_drops_the_rest(object value, float? sent)
    {
        var (rig, services, _) = SetUp(Consent.Agree);
        Kestrel.Analytics.Analytics.In(rig.Scene).LogEvent("e", "p", value);
        var lines = Lines(services.Progression.Events);
        if (sent is null)
        {
            Assert.Empty(lines);
        }
        else
        {
            Assert.Equal(sent.Value, Assert.Single(lines).GetProperty("value").GetSingle());
        }

        // Holds for the dropped values too: leaving one out must not produce a warning or an
        // error.
        Assert.DoesNotContain(rig.Log.Entries, e => e.Level != LogLevel.Debug);
    }

    [Fact]
    public void Events_logged_before_an_engine_is_ready_reach_it_and_only_the_progression_service_records_them()
    {
        var rig = new GameRig();
        var services = LocalServices.In(rig.Scene);
        var analytics = Kestrel.Analytics.Analytics.In(rig.Scene);
        var ready = new List<string>();
        analytics.Setup(Consent.Agree, [new GameAnalyticsEngine(services.Progression, services.Config.Analytics), new FacebookAnalyticsEngine(services.AppEvents, rig.Scene.Log, false), new FirebaseAnalyticsEngine(services.EventAnalytics, rig.Scene.Log)], ready.Add);

        // The progression engine answers inside the set-up; the other two on the next frame.
        Assert.Equal(["game_analytics"], ready);
        // Logged before any frame has run, so only the progression engine is ready. The two empty
        // logs below are read before the step that completes the other starts.
        analytics.LogEvent("early", "n", 1);
        Assert.Single(services.Progression.Events.Recent);
        Assert.Empty(services.AppEvents.Events.Recent);
        Assert.Empty(services.EventAnalytics.Events.Recent);
        rig.Host.Step();
        Assert.Equal(3, ready.Count);
    }

    [Fact]
    public void Services_that_fail_to_start_say_so_and_never_report_ready()
    {
        var rig = new GameRig();
        var services = LocalServices.In(rig.Scene);
        // Both failures are arranged before Setup, since the engines start their services from
        // there.
        services.AppEvents.FailsToInitialize = true;
        services.EventAnalytics.CheckAnswer = DependencyStatus.UnavailableMissing;
        var ready = new List<string>();
        var facebook = new FacebookAnalyticsEngine(services.AppEvents, rig.Scene.Log, false);
        var firebase = new FirebaseAnalyticsEngine(services.EventAnalytics, rig.Scene.Log);
        Kestrel.Analytics.Analytics.In(rig.Scene).Setup(Consent.Agree, [facebook, firebase], ready.Add);
        // The same two steps are enough for a working start in SetUp, so an empty ready list means
        // failure rather than a late answer.
        rig.Host.Step(2);

        Assert.Empty(ready);
        Assert.Contains(rig.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == "Failed to Initialize the Facebook SDK");
        // The two failures are reported at different levels: the app event one as a warning, this
        // one among the errors.
        Assert.Contains("Could not resolve all Firebase dependencies: UnavailableMissing", rig.Errors);
        // An event logged after a failed start must not throw, and neither service may record it.
        Kestrel.Analytics.Analytics.In(rig.Scene).LogEvent("e", "n", 1);
        Assert.Empty(services.AppEvents.Events.Recent);
        Assert.Empty(services.EventAnalytics.Events.Recent);
    }
}
