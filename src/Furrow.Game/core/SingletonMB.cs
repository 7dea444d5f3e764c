using Furrow.Engine.Scenes;

/// <summary>
/// Base of every manager: one instance per class is reachable through <see cref="In"/> and the scene that
/// holds it. The registry lives in that scene, so two scenes (two tests, two threads) never see each
/// other's managers.
/// </summary>
public abstract class SingletonMB<T> : Behaviour
    where T : SingletonMB<T>
{
    public bool m_persistAcrossScene;

    /// <summary>The instance registered in <paramref name="scene"/>; found in it (first active one) when none is registered or it was destroyed.</summary>
    public static T? In(Scene? scene)
    {
        if (scene is null)
        {
            return null;
        }

        if (scene.Singletons.TryGetValue(typeof(T), out var registered) && !registered.IsDestroyed && !registered.GameObject.IsDestroyed)
        {
            return (T)registered;
        }

        var found = scene.FindFirst<T>();
        if (found is null)
        {
            scene.Singletons.Remove(typeof(T));
            return null;
        }

        scene.Singletons[typeof(T)] = found;
        return found;
    }

    /// <summary>Creation step: a second instance removes its whole object (at the end of the frame).</summary>
    protected override void Awake()
    {
        var singletons = Scene.Singletons;
        if (singletons.TryGetValue(typeof(T), out var registered) && !registered.IsDestroyed && !registered.GameObject.IsDestroyed
            && !ReferenceEquals(registered, this))
        {
            Destroy(GameObject);
            return;
        }

        singletons[typeof(T)] = this;
        if (m_persistAcrossScene)
        {
            Transform.SetParent(null);
            GameObject.DontDestroyOnLoad = true;
        }
    }
}
