using Furrow.Engine.Assets;
using Furrow.Engine.Diagnostics;
using Furrow.Engine.Haptics;
using Furrow.Engine.Input;
using Furrow.Engine.Platform;
using Furrow.Engine.Randomness;
using Furrow.Engine.Sequences;
using Furrow.Engine.Storage;
using Furrow.Engine.Time;

namespace Furrow.Engine.Scenes;

/// <summary>
/// One running world and everything the engine keeps for it: objects, clock, random generator, log,
/// assets, input and the single-instance registry. Nothing is shared between scenes, so tests can run
/// scenes side by side; code reaches its scene through what it belongs to (a component's or object's
/// <see cref="Component.Scene"/>), never through a per-thread "current" scene.
/// <para>One frame (<see cref="Tick"/>): the host's input → fixed steps (fixed-step calls, then the
/// systems' physics and contacts) → before-first-frame calls → per-frame calls → scheduled calls and
/// timed sequences → systems' post-update (tweens) → after-all-per-frame calls → systems' post-late
/// update. Then the host draws and calls <see cref="EndFrame"/>: end-of-frame waits, then removal of
/// what was destroyed.</para>
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> m_roots = [];
    private readonly List<Behaviour?> m_update = [];
    private readonly List<Behaviour?> m_lateUpdate = [];
    private readonly List<Behaviour?> m_fixedUpdate = [];
    private readonly List<Behaviour> m_pendingStart = [];
    private readonly List<Behaviour> m_startBatch = [];
    private readonly List<GameObject> m_destroyObjects = [];
    private readonly List<Component> m_destroyComponents = [];

    // The batch being removed, so that removals asked for meanwhile wait for the next round (kept, not made per frame).
    private readonly List<Component> m_removingComponents = [];
    private readonly List<SceneSystem> m_systems = [];
    private readonly Dictionary<Type, SceneSystem> m_systemsByType = [];
    private SceneSystem[] m_systemOrder = [];
    private int m_nextObjectId;
    private bool m_updateHoles;

    public Scene(string name = "Main", string? contentRoot = null)
    {
        Name = name;
        Sequences = new SequenceRunner(this);
        Scheduler = new Scheduler(this);
        Assets = new AssetStore(contentRoot ?? AssetStore.DefaultContentRoot, Log);
    }

    public string Name { get; }

    public Clock Clock { get; } = new();

    public EngineRandom Random { get; } = new();

    public Log Log { get; } = new();

    public AssetStore Assets { get; }

    public InputState Input { get; } = new();

    public LayerTable Layers { get; } = new();

    public ApplicationState Application { get; } = new();

    public IPlatform Platform { get; set; } = new DesktopPlatform();

    /// <summary>The device's vibration (none on the desktop).</summary>
    public HapticsDevice Haptics { get; set; } = new();

    /// <summary>The preference store progress is saved in; in memory until the host opens the save file.</summary>
    public IPreferenceStore Store { get; set; } = new MemoryPreferenceStore();

    /// <summary>The folder the program keeps its files in (save, log); none when nothing may be written (tests, benches).</summary>
    public string? DataFolder { get; set; }

    public SequenceRunner Sequences { get; }

    public Scheduler Scheduler { get; }

    /// <summary>The single instance registered per manager class.</summary>
    public Dictionary<Type, Component> Singletons { get; } = [];

    public ExceptionPolicy ExceptionPolicy { get; set; } = ExceptionPolicy.Log;

    public IReadOnlyList<GameObject> RootObjects => m_roots;

    /// <summary>Behaviours with a per-frame call right now (the others cost nothing per frame).</summary>
    public int UpdatingBehaviourCount => m_update.Count;

    public IReadOnlyList<SceneSystem> Systems => m_systems;

    /// <summary>The scene's system of a kind, created on first use.</summary>
    public T GetSystem<T>()
        where T : SceneSystem, new() =>
        m_systemsByType.TryGetValue(typeof(T), out var existing) ? (T)existing : AddSystem(new T());

    /// <summary>Registers a new system in its order (kept apart so that lookups allocate nothing).</summary>
    private T AddSystem<T>(T system)
        where T : SceneSystem
    {
        system.Scene = this;
        m_systemsByType.Add(typeof(T), system);
        var index = 0;
        while (index < m_systems.Count && m_systems[index].Order <= system.Order)
        {
            index++;
        }

        m_systems.Insert(index, system);

        // The frame walks a copy: a system first asked for inside a callback (a trigger contact, an
        // update) must not change the list being walked; it takes part from the next phase on.
        m_systemOrder = [.. m_systems];
        return system;
    }

    public T? FindSystem<T>()
        where T : SceneSystem => m_systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name, false);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
        }

        return go;
    }

    /// <summary>First object with this name, searching roots then children depth first; active ones only.</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in m_roots)
        {
            var found = FindIn(root, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;

        static GameObject? FindIn(GameObject go, string name)
        {
            if (!go.ActiveInHierarchy)
            {
                return null;
            }

            if (go.Name == name)
            {
                return go;
            }

            var children = go.Transform.Children;
            for (var k = 0; k < children.Count; k++)
            {
                var child = children[k];
                var found = FindIn(child.GameObject, name);
                if (found is not null)
                {
                    return found;
                }
            }

            return null;
        }
    }

    /// <summary>First enabled component of the kind on an active object, in hierarchy order.</summary>
    public T? FindFirst<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var root in m_roots)
        {
            if (root.IsTemplate || root.IsDestroyed)
            {
                continue;
            }

            var found = FindIn(root);
            if (found is not null)
            {
                return found;
            }
        }

        return null;

        T? FindIn(GameObject go)
        {
            if (!includeInactive && !go.ActiveInHierarchy)
            {
                return null;
            }

            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is T t && !c.IsDestroyed && (includeInactive || c is not Behaviour b || b.Enabled))
                {
                    return t;
                }
            }

            var children = go.Transform.Children;
            for (var k = 0; k < children.Count; k++)
            {
                var child = children[k];
                var found = FindIn(child.GameObject);
                if (found is not null)
                {
                    return found;
                }
            }

            return null;
        }
    }

    /// <summary>Every component of the kind in the scene, in hierarchy order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        foreach (var root in m_roots)
        {
            if (!root.IsTemplate && !root.IsDestroyed)
            {
                root.GetComponentsInChildren(list, includeInactive);
            }
        }

        return list;
    }

    /// <summary>
    /// Copies an object with its descendants and components into live objects. References between the
    /// copied parts (fields naming objects or components inside the copy) point into the copy; other
    /// references are shared. The copy's creation calls run once the whole copy exists.
    /// </summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false) =>
        Instantiator.Instantiate(this, original, parent, worldPositionStays);

    /// <summary>Marks an object and its descendants for removal at the end of the current (or next) frame.</summary>
    public void Destroy(GameObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroying)
        {
            return;
        }

        MarkDestroying(obj);
        m_destroyObjects.Add(obj);

        static void MarkDestroying(GameObject go)
        {
            go.IsDestroying = true;
            var children = go.Transform.Children;
            for (var k = 0; k < children.Count; k++)
            {
                var child = children[k];
                MarkDestroying(child.GameObject);
            }
        }
    }

    public void Destroy(Component component)
    {
        if (component.IsDestroyed || component.IsDestroying)
        {
            return;
        }

        component.IsDestroying = true;
        m_destroyComponents.Add(component);
    }

    /// <summary>Runs one frame's simulation with <paramref name="realSeconds"/> of real time elapsed.</summary>
    public void Tick(float realSeconds)
    {
        Clock.BeginFrame(realSeconds);
        RunSystems(SystemPhase.EarlyUpdate);
        RunPendingStarts();
        while (Clock.TryBeginFixedStep())
        {
            try
            {
                RunList(m_fixedUpdate, Behaviour.Overrides.FixedUpdate);
                RunSystems(SystemPhase.FixedStep);
            }
            finally
            {
                Clock.EndFixedStep();
            }
        }

        RunPendingStarts();
        RunList(m_update, Behaviour.Overrides.Update);
        Scheduler.Run(); // reports each call to the probe on its own
        Sequences.Resume();
        RunSystems(SystemPhase.PostUpdate);
        RunList(m_lateUpdate, Behaviour.Overrides.LateUpdate);
        RunSystems(SystemPhase.PostLateUpdate);
        CompactLists();
    }

    /// <summary>Closes the frame after drawing: end-of-frame waits, then removal of destroyed objects.</summary>
    public void EndFrame()
    {
        Sequences.ResumeEndOfFrame();
        RunSystems(SystemPhase.EndOfFrame);
        RemoveDestroyed();
    }

    /// <summary>Where a benchmark is told what each call of a frame allocated; null (the default) measures nothing.</summary>
    public IAllocationProbe? AllocationProbe { get; set; }

    internal static void Report(IAllocationProbe probe, object target, string phase, long before)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (bytes > 0)
        {
            probe.Allocated(target, phase, bytes);
        }
    }

    private static readonly string[] s_systemPhases = ["EarlyUpdate", "FixedStep", "PostUpdate", "PostLateUpdate", "EndOfFrame"];

    private enum SystemPhase
    {
        EarlyUpdate,
        FixedStep,
        PostUpdate,
        PostLateUpdate,
        EndOfFrame,
    }

    private void RunSystems(SystemPhase phase)
    {
        var probe = AllocationProbe;
        foreach (var system in m_systemOrder)
        {
            var before = probe is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
            switch (phase)
            {
                case SystemPhase.EarlyUpdate:
                    system.EarlyUpdate();
                    break;
                case SystemPhase.FixedStep:
                    system.FixedStep(Clock.FixedDeltaTime);
                    break;
                case SystemPhase.PostUpdate:
                    system.PostUpdate();
                    break;
                case SystemPhase.PostLateUpdate:
                    system.PostLateUpdate();
                    break;
                default:
                    system.EndOfFrame();
                    break;
            }

            if (probe is not null)
            {
                Report(probe, system, s_systemPhases[(int)phase], before);
            }
        }
    }

    /// <summary>Tells every active behaviour that the application was paused (true) or resumed.</summary>
    public void NotifyApplicationPause(bool paused)
    {
        Application.IsPaused = paused;
        foreach (var b in LiveBehaviours(Behaviour.Overrides.Pause))
        {
            RunGuarded(b, "OnApplicationPause", paused ? static x => x.OnApplicationPause(true) : static x => x.OnApplicationPause(false));
        }
    }

    /// <summary>Tells every active behaviour that the application is quitting.</summary>
    public void NotifyApplicationQuit()
    {
        foreach (var b in LiveBehaviours(Behaviour.Overrides.Quit))
        {
            RunGuarded(b, "OnApplicationQuit", static x => x.OnApplicationQuit());
        }
    }

    internal int NextObjectId() => ++m_nextObjectId;

    /// <summary>
    /// Bumped by every change that can move what the UI lays out (transforms, hierarchy, active and enabled
    /// states, components, rectangles, canvas groups, canvases, buttons, cameras); the UI skips a layout
    /// when nothing changed since the last one.
    /// </summary>
    internal int ChangeStamp { get; private set; }

    internal void NoteChange() => ChangeStamp++;

    internal void OnObjectCreated(GameObject go) => m_roots.Add(go);

    internal int RootIndex(Transform t) => m_roots.IndexOf(t.GameObject);

    internal void OnParentChanging(Transform t, Transform? oldParent, Transform? newParent)
    {
        if (oldParent is null)
        {
            ReferenceLists.RemoveSingle(m_roots, t.GameObject);
        }

        if (newParent is null)
        {
            m_roots.Add(t.GameObject);
        }
    }

    internal void Register(Behaviour b)
    {
        var hooks = b.Hooks;
        if (!b.Started && !b.PendingStart)
        {
            b.PendingStart = true;
            m_pendingStart.Add(b);
        }

        if ((hooks & Behaviour.Overrides.Update) != 0 && b.UpdateSlot < 0)
        {
            b.UpdateSlot = m_update.Count;
            m_update.Add(b);
        }

        if ((hooks & Behaviour.Overrides.LateUpdate) != 0 && b.LateUpdateSlot < 0)
        {
            b.LateUpdateSlot = m_lateUpdate.Count;
            m_lateUpdate.Add(b);
        }

        if ((hooks & Behaviour.Overrides.FixedUpdate) != 0 && b.FixedUpdateSlot < 0)
        {
            b.FixedUpdateSlot = m_fixedUpdate.Count;
            m_fixedUpdate.Add(b);
        }
    }

    internal void Unregister(Behaviour b)
    {
        if (b.UpdateSlot >= 0)
        {
            m_update[b.UpdateSlot] = null;
            b.UpdateSlot = -1;
            m_updateHoles = true;
        }

        if (b.LateUpdateSlot >= 0)
        {
            m_lateUpdate[b.LateUpdateSlot] = null;
            b.LateUpdateSlot = -1;
            m_updateHoles = true;
        }

        if (b.FixedUpdateSlot >= 0)
        {
            m_fixedUpdate[b.FixedUpdateSlot] = null;
            b.FixedUpdateSlot = -1;
            m_updateHoles = true;
        }
    }

    internal void RunGuarded(Behaviour b, string what, Action<Behaviour> call)
    {
        try
        {
            call(b);
        }
        catch (Exception ex) when (ExceptionPolicy == ExceptionPolicy.Log)
        {
            Log.Error($"Exception in {b.GetType().Name}.{what} on '{b.GameObject.Name}': {ex}");
        }
    }

    private List<Behaviour> LiveBehaviours(Behaviour.Overrides hook)
    {
        var list = new List<Behaviour>();
        foreach (var root in m_roots.ToArray())
        {
            if (root.ActiveInHierarchy)
            {
                Collect(root);
            }
        }

        return list;

        void Collect(GameObject go)
        {
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is Behaviour { IsActiveAndEnabled: true } b && (b.Hooks & hook) != 0)
                {
                    list.Add(b);
                }
            }

            var children = go.Transform.Children;
            for (var k = 0; k < children.Count; k++)
            {
                var child = children[k];
                if (child.GameObject.ActiveInHierarchy)
                {
                    Collect(child.GameObject);
                }
            }
        }
    }

    private void RunPendingStarts()
    {
        // Starts may create objects whose own starts then run in the same pass.
        while (m_pendingStart.Count > 0)
        {
            m_startBatch.AddRange(m_pendingStart);
            m_pendingStart.Clear();
            foreach (var b in m_startBatch)
            {
                b.PendingStart = false;
                if (b.Started || b.IsDestroyed)
                {
                    continue;
                }

                if (!b.IsActiveAndEnabled)
                {
                    continue; // it starts when it is next enabled
                }

                b.Started = true;
                if ((b.Hooks & Behaviour.Overrides.Start) != 0)
                {
                    var before = AllocationProbe is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
                    RunGuarded(b, "Start", static x => x.Start());
                    if (AllocationProbe is { } probe)
                    {
                        Report(probe, b, "Start", before);
                    }
                }
            }

            m_startBatch.Clear();
        }
    }

    private void RunList(List<Behaviour?> list, Behaviour.Overrides which)
    {
        // Behaviours added during the loop wait for the next frame: they have not had their start yet.
        var count = list.Count;
        var probe = AllocationProbe;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is null || !b.Started)
            {
                continue;
            }

            var before = probe is null ? 0 : GC.GetAllocatedBytesForCurrentThread();

            try
            {
                switch (which)
                {
                    case Behaviour.Overrides.Update:
                        b.Update();
                        break;
                    case Behaviour.Overrides.LateUpdate:
                        b.LateUpdate();
                        break;
                    default:
                        b.FixedUpdate();
                        break;
                }
            }
            catch (Exception ex) when (ExceptionPolicy == ExceptionPolicy.Log)
            {
                Log.Error($"Exception in {b.GetType().Name}.{which} on '{b.GameObject.Name}': {ex}");
            }

            if (probe is not null)
            {
                Report(probe, b, which == Behaviour.Overrides.Update ? "Update" : which == Behaviour.Overrides.LateUpdate ? "LateUpdate" : "FixedUpdate", before);
            }
        }
    }

    private void CompactLists()
    {
        if (!m_updateHoles)
        {
            return;
        }

        Compact(m_update, static (b, i) => b.UpdateSlot = i);
        Compact(m_lateUpdate, static (b, i) => b.LateUpdateSlot = i);
        Compact(m_fixedUpdate, static (b, i) => b.FixedUpdateSlot = i);
        m_updateHoles = false;

        static void Compact(List<Behaviour?> list, Action<Behaviour, int> setSlot)
        {
            var write = 0;
            for (var read = 0; read < list.Count; read++)
            {
                var b = list[read];
                if (b is null)
                {
                    continue;
                }

                list[write] = b;
                setSlot(b, write);
                write++;
            }

            list.RemoveRange(write, list.Count - write);
        }
    }

    private void RemoveDestroyed()
    {
        // Removal can destroy more (a handler of OnDestroy); keep going until nothing is left.
        while (m_destroyComponents.Count > 0 || m_destroyObjects.Count > 0)
        {
            if (m_destroyComponents.Count > 0)
            {
                var components = m_removingComponents;
                components.Clear();
                components.AddRange(m_destroyComponents);
                m_destroyComponents.Clear();
                foreach (var c in components)
                {
                    if (c.IsDestroyed)
                    {
                        continue;
                    }

                    if (c is Behaviour b)
                    {
                        b.OnRemoved();
                    }

                    c.IsDestroyed = true;
                    c.GameObject.RemoveComponent(c);
                    NoteChange();
                }

                components.Clear();
            }

            if (m_destroyObjects.Count > 0)
            {
                var objects = m_destroyObjects.ToArray();
                m_destroyObjects.Clear();
                foreach (var go in objects)
                {
                    if (!go.IsDestroyed)
                    {
                        RemoveObject(go);
                    }
                }
            }
        }

        CompactLists();
    }

    private void RemoveObject(GameObject go)
    {
        foreach (var child in go.Transform.Children.ToArray())
        {
            RemoveObject(child.GameObject);
        }

        foreach (var c in go.Components.ToArray())
        {
            if (c is Behaviour b && !c.IsDestroyed)
            {
                b.OnRemoved();
            }

            c.IsDestroyed = true;
        }

        go.IsDestroyed = true;
        NoteChange();
        if (go.Transform.Parent is null)
        {
            ReferenceLists.RemoveSingle(m_roots, go);
        }
        else
        {
            go.Transform.SetParent(null, true);
            ReferenceLists.RemoveSingle(m_roots, go);
        }
    }
}
