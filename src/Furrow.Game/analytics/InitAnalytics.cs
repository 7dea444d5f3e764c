/*
 * Builds the engines from the scene's local services, hands them to the scene's analytics facade
 * and counts their ready reports up to the goal. An engine whose start fails sends no report, so
 * the count falls short and only the time limit can end the operation.
 */
using Furrow.Engine.Scenes;
using Furrow.Sdk;
using Kestrel.Analytics;
using Kestrel.Analytics.Facebook;
using Kestrel.Analytics.Firebase;
using Kestrel.Analytics.GameAnalytics;
using Nerva.Core;

/// <summary>Sets up the three analytics engines; completes when all have reported ready (or after the time limit).</summary>
public class InitAnalytics : TimeLimitedOperation
{
    private int m_count;
    private int m_goal;

    public InitAnalytics(Scene scene, float timeLimit = c_defaultTimeLimit)
        : base(scene, timeLimit)
    {
    }

    /// <summary>Engines that have reported ready.</summary>
    public int Count => m_count;

    public int Goal => m_goal;

    protected override void Begin()
    {
        m_count = 0;
        var services = LocalServices.In(Scene);
        IAnalyticsEngine[] engines =
        [
            new GameAnalyticsEngine(services.Progression, services.Config.Analytics),
            new FacebookAnalyticsEngine(services.AppEvents, Scene.Log, false),
            new FirebaseAnalyticsEngine(services.EventAnalytics, Scene.Log),
        ];
        // Must be set before Setup, since an engine may report from inside it. With the goal still
        // 0, the first report (1 >= 0) would complete the operation at once.
        m_goal = engines.Length;
        Analytics.In(Scene).Setup(Kestrel.Analytics.Consent.Agree, engines, OnEngineReady);
    }

    private void OnEngineReady(string engineID)
    {
        m_count++;
        if (m_count >= m_goal)
        {
            Complete();
        }
    }
}
