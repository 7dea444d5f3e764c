using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Furrow.Engine.Physics;
using Furrow.Engine.Sequences;

namespace Furrow.Engine.Scenes;

/// <summary>
/// A component with the engine lifecycle. Calls, in order:
/// <list type="bullet">
/// <item><see cref="Awake"/> once, when its object is first active (at creation if it is);</item>
/// <item><see cref="OnEnable"/>/<see cref="OnDisable"/> whenever it starts or stops being enabled on an active object;</item>
/// <item><see cref="Start"/> once, before its first <see cref="Update"/> or <see cref="FixedUpdate"/>, at the start of a frame;</item>
/// <item><see cref="FixedUpdate"/> per fixed step, <see cref="Update"/> per frame, <see cref="LateUpdate"/> after all per-frame work;</item>
/// <item><see cref="OnDestroy"/> when removed, at the end of the frame in which it was destroyed.</item>
/// </list>
/// A behaviour that does not override the per-frame calls costs nothing per frame.
/// </summary>
public abstract class Behaviour : Component
{
    private static readonly ConcurrentDictionary<Type, Overrides> s_overrides = new();

    private bool m_enabled = true;

    // Bodies of reusable sequences standing at the top of their loops, by name (see StartReusableSequence):
    // kept when the component is reused, since they run on this very instance.
    [KeepOnReuse]
    private List<(string Name, IEnumerator Body)>? m_idleRoutines;

    [Flags]
    internal enum Overrides
    {
        None = 0,
        Start = 1,
        Update = 2,
        LateUpdate = 4,
        FixedUpdate = 8,
        Pause = 16,
        Quit = 32,
        TriggerEnter = 64,
        TriggerStay = 128,
        TriggerExit = 256,
        CollisionEnter = 512,
        Contacts = TriggerEnter | TriggerStay | TriggerExit | CollisionEnter,
    }

    public bool Enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value)
            {
                return;
            }

            m_enabled = value;
            if (GameObjectOrNull is { ActiveInHierarchy: true } && Awoken && !IsDestroyed)
            {
                if (value)
                {
                    GoLive();
                }
                else
                {
                    GoDormant();
                }
            }
        }
    }

    /// <summary>Enabled on an active object: receiving per-frame calls.</summary>
    public bool IsActiveAndEnabled { get; private set; }

    /// <summary>Its creation call (<see cref="Awake"/>) has run.</summary>
    public bool Awoken { get; private set; }

    internal bool Started { get; set; }

    internal bool PendingStart { get; set; }

    internal int UpdateSlot { get; set; } = -1;

    internal int LateUpdateSlot { get; set; } = -1;

    internal int FixedUpdateSlot { get; set; } = -1;

    internal Overrides Hooks { get; private set; }

    private GameObject? GameObjectOrNull => IsBound ? GameObject : null;

    private bool IsBound { get; set; }

    // ---- timed sequences and scheduled calls -----------------------------------------------------

    /// <summary>
    /// Starts a timed sequence under a name. The first step runs at once; later steps resume after each
    /// yielded wait (null: next frame; see <see cref="Wait"/> for the others). The sequence ends with this
    /// component's destruction or its object's deactivation. Several sequences may share a name.
    /// </summary>
    public Sequence? StartSequence(string name, IEnumerator routine) => Scene.Sequences.Start(this, name, routine);

    /// <summary>
    /// Starts a sequence that this component runs again and again (an action at every arrival) without
    /// making anything once it has run: its body loops for ever and yields <see cref="Sequence.EndOfRun"/>
    /// where a run ends, and the next start under <paramref name="name"/> resumes that same iterator from
    /// there. <paramref name="body"/> makes the iterator (pass a static lambda, so the call itself is cached)
    /// the first time, and again after a run that was stopped before its end (stopped by name, its object
    /// deactivated), which leaves its iterator mid-way. Whatever a run reads must therefore be read inside the
    /// loop, from fields set before the start, never from the iterator's arguments. It is otherwise an
    /// ordinary sequence, except that no handle is returned: its record is reused once it ends.
    /// </summary>
    public void StartReusableSequence<T>(string name, Func<T, IEnumerator> body)
        where T : Behaviour
    {
        ArgumentNullException.ThrowIfNull(body);
        Scene.Sequences.StartReusable(this, name, TakeIdleRoutine(name) ?? body((T)this));
    }

    /// <summary>Stops every running sequence of this component started under <paramref name="name"/>.</summary>
    public void StopSequence(string name) => Scene.Sequences.Stop(this, name);

    public void StopAllSequences() => Scene.Sequences.StopAll(this);

    public bool IsSequenceRunning(string name) => Scene.Sequences.IsRunning(this, name);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public void Schedule(string name, Action action, float delay) => Scene.Scheduler.Add(this, name, action, delay, 0f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> and then every <paramref name="interval"/> seconds of game time.</summary>
    public void ScheduleRepeating(string name, Action action, float delay, float interval) =>
        Scene.Scheduler.Add(this, name, action, delay, interval > 0f ? interval : throw new ArgumentOutOfRangeException(nameof(interval), interval, "A repeating call needs a positive interval"));

    public void CancelScheduled(string name) => Scene.Scheduler.Cancel(this, name);

    public bool IsScheduled(string name) => Scene.Scheduler.IsScheduled(this, name);

    // ---- lifecycle, overridden by game code --------------------------------------------------------

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>Engine components register with their systems here; runs before <see cref="OnEnable"/>.</summary>
    private protected virtual void EngineEnable()
    {
    }

    /// <summary>Runs after <see cref="OnDisable"/>.</summary>
    private protected virtual void EngineDisable()
    {
    }

    /// <summary>Keeps the body of a reusable sequence whose run reached its end, for the next start under <paramref name="name"/>.</summary>
    internal void KeepIdleRoutine(string name, IEnumerator body)
    {
        m_idleRoutines ??= new List<(string, IEnumerator)>(1);
        foreach (var (kept, _) in m_idleRoutines)
        {
            if (kept == name)
            {
                // A second run under the name ended too (it was started while the first ran): one is enough.
                return;
            }
        }

        m_idleRoutines.Add((name, body));
    }

    private IEnumerator? TakeIdleRoutine(string name)
    {
        if (m_idleRoutines is null)
        {
            return null;
        }

        for (var i = 0; i < m_idleRoutines.Count; i++)
        {
            if (m_idleRoutines[i].Name == name)
            {
                var body = m_idleRoutines[i].Body;
                m_idleRoutines.RemoveAt(i);
                return body;
            }
        }

        return null;
    }

    private protected override void ResetEngineState()
    {
        // A copy runs its own iterators, never the original's.
        m_idleRoutines = null;
        Awoken = false;
        Started = false;
        PendingStart = false;
        IsActiveAndEnabled = false;
        UpdateSlot = -1;
        LateUpdateSlot = -1;
        FixedUpdateSlot = -1;
        IsBound = false;
    }

    internal void BindHooks()
    {
        IsBound = true;
        Hooks = s_overrides.GetOrAdd(GetType(), FindOverrides);
    }

    internal void OnHierarchyActivated()
    {
        if (!Awoken)
        {
            Awoken = true;
            Scene.RunGuarded(this, "Awake", static b => b.Awake());
            if (IsDestroyed || IsDestroying || !GameObject.ActiveInHierarchy)
            {
                return;
            }
        }

        if (m_enabled)
        {
            GoLive();
        }
    }

    internal void OnHierarchyDeactivated()
    {
        Scene.Sequences.StopAll(this);
        if (IsActiveAndEnabled)
        {
            GoDormant();
        }
    }

    internal void OnRemoved()
    {
        if (IsActiveAndEnabled)
        {
            GoDormant();
        }

        Scene.Sequences.StopAll(this);
        Scene.Scheduler.CancelAll(this);
        if (Awoken)
        {
            Scene.RunGuarded(this, "OnDestroy", static b => b.OnDestroy());
        }
    }

    private void GoLive()
    {
        if (IsActiveAndEnabled)
        {
            return;
        }

        IsActiveAndEnabled = true;
        NoteChange();
        EngineEnable();
        Scene.RunGuarded(this, "OnEnable", static b => b.OnEnable());
        if (IsActiveAndEnabled)
        {
            Scene.Register(this);
        }
    }

    private void GoDormant()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        IsActiveAndEnabled = false;
        NoteChange();
        Scene.Unregister(this);
        Scene.RunGuarded(this, "OnDisable", static b => b.OnDisable());
        EngineDisable();
    }

    private static Overrides FindOverrides(Type type)
    {
        var result = Overrides.None;
        Check(nameof(Start), Overrides.Start);
        Check(nameof(Update), Overrides.Update);
        Check(nameof(LateUpdate), Overrides.LateUpdate);
        Check(nameof(FixedUpdate), Overrides.FixedUpdate);
        Check(nameof(OnApplicationPause), Overrides.Pause);
        Check(nameof(OnApplicationQuit), Overrides.Quit);
        Check(nameof(OnTriggerEnter), Overrides.TriggerEnter, typeof(Collider));
        Check(nameof(OnTriggerStay), Overrides.TriggerStay, typeof(Collider));
        Check(nameof(OnTriggerExit), Overrides.TriggerExit, typeof(Collider));
        Check(nameof(OnCollisionEnter), Overrides.CollisionEnter, typeof(Collision));
        return result;

        void Check(string method, Overrides flag, Type? parameter = null)
        {
            const BindingFlags Declared = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly;
            for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
            {
                var m = parameter is null ? t.GetMethod(method, Declared) : t.GetMethod(method, Declared, [parameter]);
                if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                {
                    result |= flag;
                    return;
                }
            }
        }
    }
}
