using Furrow.Engine.Scenes;

/// <summary>
/// What the HUD needs from the rewarded advertising: whether one can play now, a request to play one, and
/// the payout callback. The game's ad manager implements it; the HUD finds it among the scene's managers,
/// so without one no rewarded advertisement is ever ready and nothing is offered for it.
/// </summary>
public interface IRewardedAdvertising
{
    /// <summary>Called when a rewarded advertisement has paid out (not when it merely closes).</summary>
    event Action? OnRewardReceived;

    /// <summary>Whether a rewarded advertisement can be shown at this moment.</summary>
    bool IsRewardedReady();

    /// <summary>Shows a rewarded advertisement, or tells the player that none is available.</summary>
    void ShowRewarded();

    /// <summary>The scene's rewarded advertising: the first registered manager that provides it; none when the scene has no ad manager.</summary>
    static IRewardedAdvertising? Find(Scene? scene)
    {
        if (scene is null)
        {
            return null;
        }

        foreach (var manager in scene.Singletons.Values)
        {
            if (manager is IRewardedAdvertising ads && !manager.IsDestroyed)
            {
                return ads;
            }
        }

        return null;
    }
}
