namespace Nerva.UI;

/// <summary>
/// The rain screen ("rain"): announces a rain event, which starts when the player dismisses it, right
/// after an interstitial advertisement is asked for. A build without the ad or weather service skips
/// that call and says so once.
/// </summary>
public class RainView : UIView
{
    private bool m_warnedNoAds;
    private bool m_warnedNoWeather;

    public void OnClosedClicked() => UIManager.In(Scene)?.CloseView("rain");

    public override void Close()
    {
        base.Close();
        var ads = IInterstitialAdvertising.Find(Scene);
        if (ads is not null)
        {
            ads.ShowInterstitial();
        }
        else if (!m_warnedNoAds)
        {
            m_warnedNoAds = true;
            Scene.Log.Warning("[RainView] No ad manager in the scene: no interstitial around the rain");
        }

        var weather = IRainEvents.Find(Scene);
        if (weather is not null)
        {
            weather.Rain();
        }
        else if (!m_warnedNoWeather)
        {
            m_warnedNoWeather = true;
            Scene.Log.Warning("[RainView] No weather manager in the scene: the rain does not start");
        }
    }
}
