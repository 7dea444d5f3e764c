using Furrow.Engine.Scenes;

/// <summary>
/// What the screens need from the interstitial advertising: a request to show one, which the ad manager
/// answers within its capping time. The screens find it among the scene's managers.
/// </summary>
public interface IInterstitialAdvertising
{
    /// <summary>Shows an interstitial advertisement if the capping time has passed; otherwise nothing.</summary>
    void ShowInterstitial();

    /// <summary>The scene's interstitial advertising: the first registered manager that provides it; none without an ad manager.</summary>
    static IInterstitialAdvertising? Find(Scene? scene)
    {
        if (scene is null)
        {
            return null;
        }

        foreach (var manager in scene.Singletons.Values)
        {
            if (manager is IInterstitialAdvertising ads && !manager.IsDestroyed)
            {
                return ads;
            }
        }

        return null;
    }
}
