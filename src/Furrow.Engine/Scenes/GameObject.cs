namespace Furrow.Engine.Scenes;

/// <summary>
/// A scene object: a name, an own active flag, a collision layer, a transform and components.
/// It belongs to the scene it was made in. A template (see <see cref="CreateTemplate"/>)
/// never runs; <see cref="Scene.Instantiate"/> copies it into live objects.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> m_components = [];

    // Removed components kept to be added again (AddRemoved): a character's actions come and go all the time.
    private List<Component>? m_removed;
    private bool m_activeSelf = true;
    private bool m_activeInHierarchy;
    private Behaviour[] m_contactListeners = [];
    private int m_componentVersion;
    private int m_listenersVersion = -1;
    private UI.ElementInfo m_uiElement;

    public GameObject(Scene scene, string name)
        : this(scene, name, false)
    {
    }

    internal GameObject(Scene scene, string name, bool isTemplate)
    {
        Scene = scene;
        Name = name;
        IsTemplateRoot = isTemplate;
        Transform = new Transform(this);
        Id = scene.NextObjectId();
        scene.OnObjectCreated(this);
        m_activeInHierarchy = !isTemplate;
    }

    public Scene Scene { get; }

    /// <summary>Unique per scene, in creation order.</summary>
    public int Id { get; }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>Collision layer index (see the scene's layer names).</summary>
    public int Layer { get; set; }

    public string Tag { get; set; } = string.Empty;

    /// <summary>Kept across scene loads (the scene never unloads it).</summary>
    public bool DontDestroyOnLoad { get; set; }

    public bool ActiveSelf => m_activeSelf;

    /// <summary>Active itself and every parent active, and not a template.</summary>
    public bool ActiveInHierarchy => m_activeInHierarchy;

    /// <summary>Marked for destruction; it is removed at the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>Removed from the scene: treat as none.</summary>
    public bool IsDestroyed { get; internal set; }

    public bool IsTemplate
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (t.GameObject.IsTemplateRoot)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public IReadOnlyList<Component> Components => m_components;

    internal bool IsTemplateRoot { get; }

    /// <summary>Bumped whenever a component is added or removed.</summary>
    internal int ComponentVersion => m_componentVersion;

    /// <summary>The UI layout's reading of the components, checked against <see cref="ComponentVersion"/>.</summary>
    internal ref UI.ElementInfo UiElement => ref m_uiElement;

    /// <summary>
    /// The behaviours here that override a contact call, in component order; rebuilt after the components
    /// change, so a contact costs a look at these few instead of at every component.
    /// </summary>
    internal Behaviour[] ContactListeners
    {
        get
        {
            if (m_listenersVersion != m_componentVersion)
            {
                var count = 0;
                foreach (var c in m_components)
                {
                    if (c is Behaviour b && (b.Hooks & Behaviour.Overrides.Contacts) != 0)
                    {
                        count++;
                    }
                }

                // Refilled in place when their number is the same: an action added to a character or taken
                // off it (at every step of its work) changes the components but rarely who hears contacts.
                var listeners = count == m_contactListeners.Length ? m_contactListeners : count == 0 ? [] : new Behaviour[count];
                count = 0;
                foreach (var c in m_components)
                {
                    if (c is Behaviour b && (b.Hooks & Behaviour.Overrides.Contacts) != 0)
                    {
                        listeners[count++] = b;
                    }
                }

                m_contactListeners = listeners;
                m_listenersVersion = m_componentVersion;
            }

            return m_contactListeners;
        }
    }

    /// <summary>An object that never runs, to be copied with <see cref="Scene.Instantiate"/>.</summary>
    public static GameObject CreateTemplate(Scene scene, string name) => new(scene, name, true);

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    /// <summary>Adds a component made by the caller (a copy during instantiation, or one with constructor arguments).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        Attach(component);
        return component;
    }

    /// <summary>
    /// Adds a component made by the caller; with <paramref name="keepWhenRemoved"/>, the object keeps it
    /// once it has been removed (at the end of the frame it was destroyed in), so that <see cref="AddRemoved"/>
    /// can add it again instead of a new one. Components added and removed over and over (a character's
    /// actions) so cost nothing after the first few.
    /// </summary>
    public T AddComponent<T>(T component, bool keepWhenRemoved)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        Attach(component);
        component.KeepWhenRemoved = keepWhenRemoved;
        return component;
    }

    /// <summary>
    /// Adds again a component of exactly <paramref name="reset"/>'s type that was removed from this object
    /// and kept (see <see cref="AddComponent{T}(T, bool)"/>): the reset first puts it back to the state of a
    /// new one, then it is attached as a new one is, with the same creation calls in the same order. None
    /// when the object keeps no such component.
    /// </summary>
    public Component? AddRemoved(ComponentReset reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        if (m_removed is null || IsDestroyed)
        {
            return null;
        }

        for (var i = m_removed.Count - 1; i >= 0; i--)
        {
            var component = m_removed[i];
            if (component.GetType() != reset.Type)
            {
                continue;
            }

            m_removed.RemoveAt(i);
            reset.Apply(component);
            component.IsDestroyed = false;
            component.IsDestroying = false;
            AttachBound(component);
            return component;
        }

        return null;
    }

    /// <summary>How many removed components the object keeps for <see cref="AddRemoved"/>.</summary>
    public int KeptRemovedCount => m_removed?.Count ?? 0;

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in m_components)
        {
            if (c is T t)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in m_components)
        {
            if (c is T t)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>First component of the kind on this object or its descendants, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !m_activeInHierarchy && !IsTemplate)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        // Indexed: a foreach over the read-only list would allocate an enumerator per call.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!includeInactive && !child.GameObject.m_activeSelf)
            {
                continue;
            }

            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !m_activeSelf)
        {
            return;
        }

        GetComponents(results);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>First component of the kind on this object or its parents, nearest first.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    public void SetActive(bool active)
    {
        if (m_activeSelf == active)
        {
            return;
        }

        m_activeSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>Marks the object and its descendants for removal at the end of the frame.</summary>
    public void Destroy() => Scene.Destroy(this);

    public override string ToString() => Name;

    internal void OnParentChanged() => RefreshActiveInHierarchy();

    internal void RemoveComponent(Component component)
    {
        m_components.Remove(component);
        m_componentVersion++;
        Scene.NoteChange();
        if (component.KeepWhenRemoved && !IsDestroyed && !IsDestroying)
        {
            (m_removed ??= []).Add(component);
        }
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var now = m_activeSelf && !IsTemplateRoot && !IsDestroyed && (parent is null || parent.GameObject.m_activeInHierarchy);
        if (now == m_activeInHierarchy)
        {
            return;
        }

        m_activeInHierarchy = now;
        Scene.NoteChange();

        // Snapshots (creation calls may add components or children), rented so that pooled objects
        // going in and out of use allocate nothing.
        var count = m_components.Count;
        var components = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
        try
        {
            m_components.CopyTo(components);
            for (var i = 0; i < count; i++)
            {
                if (m_activeInHierarchy != now)
                {
                    break; // a creation or disable call turned the object back
                }

                if (components[i] is Behaviour b && !b.IsDestroyed)
                {
                    if (now)
                    {
                        b.OnHierarchyActivated();
                    }
                    else
                    {
                        b.OnHierarchyDeactivated();
                    }
                }
            }
        }
        finally
        {
            System.Buffers.ArrayPool<Component>.Shared.Return(components, true);
        }

        var childList = Transform.Children;
        var childCount = childList.Count;
        var children = System.Buffers.ArrayPool<Transform>.Shared.Rent(childCount);
        try
        {
            for (var i = 0; i < childCount; i++)
            {
                children[i] = childList[i];
            }

            for (var i = 0; i < childCount; i++)
            {
                if (m_activeInHierarchy != now)
                {
                    break; // a nested change already refreshed the children
                }

                children[i].GameObject.RefreshActiveInHierarchy();
            }
        }
        finally
        {
            System.Buffers.ArrayPool<Transform>.Shared.Return(children, true);
        }
    }

    private void Attach(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'");
        }

        component.Bind(this);
        AttachBound(component);
    }

    private void AttachBound(Component component)
    {
        m_components.Add(component);
        Scene.NoteChange();
        if (component is Behaviour b)
        {
            b.BindHooks();
        }

        // After the hooks are known: the contact listeners are rebuilt from them.
        m_componentVersion++;
        if (!IsTemplate)
        {
            component.OnAttached();
        }

        if (component is Behaviour live)
        {
            if (m_activeInHierarchy)
            {
                live.OnHierarchyActivated();
            }
        }
    }
}
