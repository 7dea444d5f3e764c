/*
 * Checks the start-up operations that bring up advertising, analytics, attribution and
 * configuration, and how long they may hold back the menu. The first tests run the built game from
 * loading to "menu"; the later ones execute single operations, counting OnOperationComplete. An
 * operation may complete inside Execute, some frames later, or when its time limit runs out, which
 * logs one warning and lets the start-up go on. Handlers are therefore attached before Execute,
 * and several tests run past the limit to show that completion is not raised twice. The last two
 * tests load the content configuration and parse faulty ones.
 */
using System.Text.Json;
using Furrow.Engine.Diagnostics;
using Furrow.Sdk;
using Furrow.Sdk.Analytics;
using Furrow.Sdk.Config;
using Furrow.Game.Tests.Ads;
using Nerva.Core;

namespace Furrow.Game.Tests.Game;

public class StartupServicesTests
{
    private static List<string> Warnings(GameRig rig) => [.. rig.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message)];

    [Fact]
    public void The_loading_state_lasts_until_the_ad_network_and_the_analytics_have_answered_plus_the_wait()
    {
        var rig = new GameRig();
        var game = rig.BuildGame();
        float? menuAt = null;
        // Keeps the time of the first change to "menu": other states assign null, which leaves the
        // value unset, and once it is set ??= ignores later changes.
        game.States.OnStateChanged += s => menuAt ??= s == "menu" ? rig.Scene.Clock.RealTime : null;
        Assert.True(rig.Host.RunUntil(() => game.States.CurrentState == "menu", 600));

        // 0.2 s for the network's start, a frame for the two deferred analytics answers, then 0.15 s.
        Assert.InRange(menuAt!.Value, 0.2f + 0.15f, 0.2f + 0.15f + 0.1f);
        Assert.Empty(Warnings(rig));
        Assert.Contains("ADS INITED  ! True", rig.Log.Messages);
        Assert.True(LocalServices.In(rig.Scene).Attribution.IsStarted);
    }

    [Fact]
    public void With_an_ad_network_that_never_answers_the_menu_comes_after_the_time_limit_with_one_warning()
    {
        var rig = new GameRig();
        var game = rig.BuildGame(AdsRig.Services(AdsRig.Settings(answersStart: false)));
        Assert.True(rig.Host.RunUntil(() => game.States.CurrentState == "menu", 60 * 15));

        // Real time must have reached the default limit, the 10 s named in the warning below, so
        // the menu was not shown early.
        Assert.True(rig.Scene.Clock.RealTime >= TimeLimitedOperation.c_defaultTimeLimit);
        Assert.Equal(["InitAds did not complete within 10 s; the start-up goes on without it"], Warnings(rig));
        Assert.Empty(rig.Errors);
        var stack = rig.Log.Messages.Where(m => m.StartsWith("Starting : ", StringComparison.Ordinal)).ToList();
        // Eight operations were started in all, so the one that timed out did not stop the rest of
        // the stack.
        Assert.Equal(8, stack.Count);
        Assert.False(AdManager.In(rig.Scene)!.IsRewardedReady());

        // The game plays on without ads: nothing more is said about them.
        game.States.ChangeState("game");
        rig.Host.RunFor(5f);
        // Still the one warning from start-up, after five seconds of play.
        Assert.Single(Warnings(rig));
    }

    [Fact]
    public void A_network_that_answers_after_the_time_limit_still_gets_the_first_ad_requests()
    {
        var rig = new GameRig();
        var game = rig.BuildGame();
        // Shorter than the 0.2 s the network takes to start, so the operation gives up before the
        // answer arrives. It is set before the host runs the start-up.
        game.Game.m_serviceTimeLimit = 0.1f;
        Assert.True(rig.Host.RunUntil(() => game.States.CurrentState == "menu", 600));
        Assert.Contains("InitAds did not complete within 0.1 s; the start-up goes on without it", Warnings(rig));
        var ads = AdManager.In(rig.Scene)!;
        Assert.False(ads.IsRewardedReady());
        // Nothing in the test asks for ads; the late answer alone has to lead to both requests.
        Assert.True(rig.Host.RunUntil(() => ads.IsRewardedReady() && ads.IsInterstitialReady(), 120));
    }

    [Fact]
    public void Analytics_set_up_counts_the_progression_engine_at_once_and_completes_when_all_three_answered()
    {
        var rig = new GameRig();
        rig.Add<GameManager>("host");
        var operation = new InitAnalytics(rig.Scene);
        var completed = 0;
        operation.OnOperationComplete += () => completed++;
        operation.Execute();
        // Directly after Execute one of the three services has been counted; the other two answer
        // on the next frame and bring the count to 3.
        Assert.Equal((1, 3, 0), (operation.Count, operation.Goal, completed));
        rig.Host.Step();
        Assert.Equal((3, 1), (operation.Count, completed));
        // Eleven seconds go past the default limit of 10 s, which must not complete the operation
        // a second time.
        rig.Host.RunFor(11f);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void An_analytics_service_that_never_answers_holds_the_start_up_only_for_the_time_limit()
    {
        var rig = new GameRig();
        rig.Add<GameManager>("host");
        // Set before Execute so that the dependency check gives this status. The service then is
        // not counted, and the count stays at 2 of 3.
        LocalServices.In(rig.Scene).EventAnalytics.CheckAnswer = DependencyStatus.UnavailableOther;
        var operation = new InitAnalytics(rig.Scene, timeLimit: 2f);
        var completed = 0;
        operation.OnOperationComplete += () => completed++;
        operation.Execute();
        // Stops at 1.9 s, just short of the 2 s limit; the next 0.2 s crosses it.
        rig.Host.RunFor(1.9f);
        Assert.Equal((2, 0), (operation.Count, completed));
        rig.Host.RunFor(0.2f);
        Assert.Equal(1, completed);
        Assert.True(operation.TimedOut);
        Assert.Equal(["InitAnalytics did not complete within 2 s; the start-up goes on without it"], Warnings(rig));
        // The failed check is logged as an error of its own, next to the warning about the time
        // limit.
        Assert.Equal(["Could not resolve all Firebase dependencies: UnavailableOther"], rig.Errors);
    }

    [Fact]
    public void The_ads_operation_completes_when_advertising_is_ready_even_when_its_start_failed_to_find_a_key()
    {
        var rig = new GameRig();
        rig.Add<GameManager>("host");
        LocalServices.In(rig.Scene).Config = AdsRig.Services(AdsRig.Settings(sdkKey: string.Empty));
        rig.Add<AdManager>("ads");
        var operation = new InitAds(rig.Scene);
        var completed = 0;
        operation.OnOperationComplete += () => completed++;
        operation.Execute();
        Assert.Equal(0, completed);
        Assert.True(rig.Host.RunUntil(() => completed > 0, 60));
        rig.Host.RunFor(11f);
        Assert.Equal(1, completed);
        // Shows that the operation completed because advertising reported ready, not because the
        // limit ran out.
        Assert.False(operation.TimedOut);
    }

    /// <summary>
    /// The operation completes inside Execute either way; the debugger only decides whether two
    /// loads are started or none.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 0)]
    public void The_first_ads_are_asked_for_at_once_unless_the_debugger_is_on(bool debugger, int loads)
    {
        // The rig is told not to load the first ads itself, so LoadsStarted counts only what the
        // operation starts.
        var ads = new AdsRig(loadFirstAds: false, configure: m => m.showDebugger = debugger);
        var operation = new LoadFirstAds(ads.Rig.Scene);
        var completed = 0;
        operation.OnOperationComplete += () => completed++;
        operation.Execute();
        Assert.Equal(1, completed);
        Assert.Equal(loads, ads.Network.LoadsStarted);
    }

    [Fact]
    public void The_operations_that_wait_for_nothing_complete_at_once_and_the_attribution_start_is_recorded()
    {
        var rig = new GameRig();
        var completed = new List<string>();
        // No frame is run in this test, so these five have to complete inside Execute. The list of
        // names then also shows that they completed in the order they were executed.
        Operation[] operations = [new ResolveConsentState(), new InitSingular(rig.Scene), new InitATE(rig.Scene), new InitRemoteConfig(), new RemoteConfigDefaults()];
        foreach (var operation in operations)
        {
            operation.OnOperationComplete += () => completed.Add(operation.ToString());
            operation.Execute();
        }

        Assert.Equal(["ResolveConsentState", "InitSingular", "InitATE", "InitRemoteConfig", "RemoteConfigDefaults"], completed);
        // Assert.Single returns the only recorded line, so this also proves that the attribution
        // service logged exactly one event.
        var start = JsonDocument.Parse(Assert.Single(LocalServices.In(rig.Scene).Attribution.Events.Recent)).RootElement;
        Assert.Equal("session_start", start.GetProperty("event").GetString());
        Assert.True(start.GetProperty("keys_set").GetBoolean());
    }

    [Fact]
    public void The_content_configuration_is_complete_and_its_keys_have_their_forms()
    {
        // Reads the configuration from the default content root, not settings made for a test, so
        // an edit to that content can fail here.
        var config = ServicesConfig.Load(ServicesConfig.PathIn(Furrow.Engine.Assets.AssetStore.DefaultContentRoot));
        Assert.True(Furrow.Sdk.Ads.LocalAdNetwork.IsWellFormedKey(config.Ads.SdkKey));
        Assert.Matches("^[0-9a-f]{16}$", config.Ads.InterstitialPlacement);
        Assert.Matches("^[0-9a-f]{16}$", config.Ads.RewardedPlacement);
        Assert.Equal(string.Empty, config.Ads.BannerPlacement);
        // Lower-case hexadecimal in groups of 8, 4, 4, 4 and 12 digits.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", config.Ads.TestDeviceId);
        Assert.False(string.IsNullOrEmpty(config.Attribution.ApiKey));
    }

    /// <summary>
    /// Names are case-sensitive: "fillrate" is unknown and is reported at its parent, "ads". A
    /// value that is out of range or of the wrong type is reported at its own path, such as
    /// "ads.fillRate" for 1.5. Text that is cut off has no field to name, so only the file is
    /// expected.
    /// </summary>
    [Theory]
    [InlineData("{\"ads\":{\"fillrate\":1}}", "ads")]
    [InlineData("{\"ads\":{\"fillRate\":1.5}}", "ads.fillRate")]
    [InlineData("{\"ads\":{\"loadSeconds\":\"soon\"}}", "ads.loadSeconds")]
    [InlineData("{\"analytics\":{\"maxLogBytes\":10}}", "analytics.maxLogBytes")]
    [InlineData("{\"ads\":", "services.json")]
    public void A_faulty_configuration_names_the_file_and_the_field(string text, string named)
    {
        // The second argument is the name the message has to start with; the text itself comes
        // from the first.
        var fault = Assert.Throws<ServicesConfigException>(() => ServicesConfig.Parse(text, "services.json"));
        Assert.StartsWith("services.json", fault.Message, StringComparison.Ordinal);
        Assert.Contains(named, fault.Message, StringComparison.Ordinal);
    }
}
