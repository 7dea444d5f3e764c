using Furrow.Engine.Scenes;

/// <summary>
/// What the rain screen needs from the weather: starting the announced rain. The weather manager
/// implements it; the screen finds it among the scene's managers.
/// </summary>
public interface IRainEvents
{
    /// <summary>Starts the rain that the rain screen announced.</summary>
    void Rain();

    /// <summary>The scene's weather: the first registered manager that provides it; none without a weather manager.</summary>
    static IRainEvents? Find(Scene? scene)
    {
        if (scene is null)
        {
            return null;
        }

        foreach (var manager in scene.Singletons.Values)
        {
            if (manager is IRainEvents weather && !manager.IsDestroyed)
            {
                return weather;
            }
        }

        return null;
    }
}
