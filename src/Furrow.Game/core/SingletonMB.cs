using Furrow.Engine.Scenes;

/// <summary>
/// Base of every manager: one instance per class is reachable through <see cref="In"/> and the scene that
/// holds it. The registry lives in that scene, so two scenes (two tests, two threads) never see each
/// other's managers. A manager takes its place in the registry as soon as it is added to a live object
/// (<see cref="OnAttached"/>), so a behaviour whose creation step runs before the manager's own finds it
/// too; nothing searches the scene. A behaviour that cannot work without a manager resolves it once, when
/// it is created, with <see cref="Require"/>, which names the missing manager instead of leaving the
/// behaviour silently idle.
/// </summary>
public abstract class SingletonMB<T> : Behaviour
    where T : SingletonMB<T>
{
    public bool m_persistAcrossScene;

    /// <summary>
    /// The instance registered in <paramref name="scene"/>: added to a live object, not destroyed, and
    /// created or on an active object; none otherwise.
    /// </summary>
    public static T? In(Scene? scene)
    {
        if (scene is null || !scene.Singletons.TryGetValue(typeof(T), out var registered))
        {
            return null;
        }

        return IsUsable(registered) ? (T)registered : null;
    }

    /// <summary>
    /// The instance registered in <paramref name="scene"/> for <paramref name="requester"/>, which cannot work
    /// without it; throws <see cref="MissingManagerException"/> naming the manager and the requester when the
    /// scene has none.
    /// </summary>
    public static T Require(Scene scene, Component requester)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(requester);
        return In(scene) ?? throw new MissingManagerException(typeof(T).Name, requester.GetType().Name, requester.GameObject.Name);
    }

    /// <summary>Takes the manager's place in the scene's registry unless a usable instance holds it.</summary>
    protected override void OnAttached()
    {
        base.OnAttached();
        var singletons = Scene.Singletons;
        if (!singletons.TryGetValue(typeof(T), out var registered) || !IsUsable(registered))
        {
            singletons[typeof(T)] = this;
        }
    }

    /// <summary>Creation step: a second instance removes its whole object (at the end of the frame).</summary>
    protected override void Awake()
    {
        var singletons = Scene.Singletons;
        if (singletons.TryGetValue(typeof(T), out var registered) && !ReferenceEquals(registered, this) && IsUsable(registered))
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

    /// <summary>Live, and either through its creation step or on an active object (its creation step is due).</summary>
    private static bool IsUsable(Component c) =>
        !c.IsDestroyed && !c.GameObject.IsDestroyed && c is Behaviour b && (b.Awoken || b.GameObject.ActiveInHierarchy);
}
