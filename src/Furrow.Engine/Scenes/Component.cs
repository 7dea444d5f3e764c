namespace Furrow.Engine.Scenes;

/// <summary>A part attached to a scene object. Components with a lifecycle derive from <see cref="Behaviour"/>.</summary>
public abstract class Component
{
    private GameObject? m_gameObject;

    public GameObject GameObject => m_gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform Transform => GameObject.Transform;

    public Scene Scene => GameObject.Scene;

    public string Name => GameObject.Name;

    /// <summary>Removed from its object (or the object destroyed): treat as none.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Marked for removal at the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>Kept by its object once removed, to be added again (see <see cref="GameObject.AddRemoved"/>).</summary>
    internal bool KeepWhenRemoved { get; set; }

    /// <summary>Has been attached to an object (and stays bound to it once removed).</summary>
    internal bool IsAttachedOnce => m_gameObject is not null;

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Removes a scene object (with its descendants) at the end of the frame.</summary>
    protected static void Destroy(GameObject? obj) => obj?.Scene.Destroy(obj);

    /// <summary>Removes a component from its object at the end of the frame.</summary>
    protected static void Destroy(Component? component)
    {
        if (component is not null && component.m_gameObject is not null)
        {
            component.Scene.Destroy(component);
        }
    }

    /// <summary>Copies a template (or any object) into a live object under <paramref name="parent"/>.</summary>
    protected GameObject Instantiate(GameObject original, Transform? parent = null) => Scene.Instantiate(original, parent);

    internal void Bind(GameObject owner)
    {
        if (m_gameObject is not null)
        {
            throw new InvalidOperationException($"{GetType().Name} is already attached to '{m_gameObject.Name}'");
        }

        m_gameObject = owner;
    }

    /// <summary>Tells the scene something the UI lays out changed (nothing to tell while not attached).</summary>
    private protected void NoteChange() => m_gameObject?.Scene.NoteChange();

    /// <summary>
    /// Called once the component is on a live object (not a template), before any creation call of its own
    /// or of the components added after it, and again when a kept component is added back. Its object may
    /// still be inactive. For what must be known to the scene from the start, such as a manager's place.
    /// </summary>
    protected internal virtual void OnAttached()
    {
    }

    /// <summary>A field-by-field copy for instantiation, detached and with no engine state.</summary>
    internal Component CloneDetached()
    {
        var copy = (Component)MemberwiseClone();
        copy.m_gameObject = null;
        copy.IsDestroyed = false;
        copy.IsDestroying = false;
        copy.KeepWhenRemoved = false;
        copy.ResetEngineState();
        return copy;
    }

    /// <summary>Clears what the engine keeps about a live component, so a copy starts fresh.</summary>
    private protected virtual void ResetEngineState()
    {
    }
}
