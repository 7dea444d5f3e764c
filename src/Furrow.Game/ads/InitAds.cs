/*
 * Makes the start-up wait for the ad engine by hooking OnAdvertisingReady before calling
 * Initialize, so that a start reported within that call is not missed.
 */
using Furrow.Engine.Scenes;
using Nerva.Core;

/// <summary>Starts advertising; completes when the ad manager reports the engine's start (or after the time limit).</summary>
public class InitAds : TimeLimitedOperation
{
    private AdManager? m_ads;

    public InitAds(Scene scene, float timeLimit = c_defaultTimeLimit)
        : base(scene, timeLimit)
    {
    }

    protected override void Begin()
    {
        m_ads = AdManager.In(Scene);
        if (m_ads is null)
        {
            Scene.Log.Warning("InitAds: there is no ad manager; the game runs without ads");
            Complete();
            return;
        }

        m_ads.OnAdvertisingReady += OnAdvertisingReady;
        m_ads.Initialize();
    }

    protected override void OnTimeOut()
    {
        if (m_ads is not null)
        {
            // Unhooked so that a start reported after the time limit no longer reaches Complete
            // through this operation.
            m_ads.OnAdvertisingReady -= OnAdvertisingReady;
        }
    }

    private void OnAdvertisingReady()
    {
        m_ads!.OnAdvertisingReady -= OnAdvertisingReady;
        Complete();
    }
}
