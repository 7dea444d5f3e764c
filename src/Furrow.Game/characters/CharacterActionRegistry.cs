using Furrow.Engine.Scenes;

/// <summary>
/// The characters' dispatch table, one per scene (<c>scene.GetSystem&lt;CharacterActionRegistry&gt;()</c>):
/// which action class a request of each kind creates. It starts with the game's table
/// (<see cref="CharacterActionTable.RegisterGameActions"/>); a kind without an entry is an unknown action.
/// <para>A character's actions start and end all the time (a field's every step starts one), so a
/// character keeps the components of its completed actions once they are removed and the next action of
/// the same class takes one of them back, first put back to the state of a new one (see
/// <see cref="ComponentReset"/>): the same fields, the same creation calls in the same order. A class
/// whose new instances hold objects of their own (a list made with the action) cannot be put back by
/// copying: its actions are made anew each time (<see cref="NotReusable"/> says why).</para>
/// </summary>
public sealed class CharacterActionRegistry : SceneSystem
{
    private readonly Dictionary<ActionList, Entry> m_entries = [];

    public CharacterActionRegistry() => CharacterActionTable.RegisterGameActions(this);

    /// <summary>The kinds that have an action class, in no particular order.</summary>
    public IEnumerable<ActionList> Kinds => m_entries.Keys;

    /// <summary>
    /// Makes requests of <paramref name="kind"/> create the component <paramref name="factory"/> returns
    /// (a new, unattached instance each call); a later registration of a kind replaces the earlier one.
    /// </summary>
    public void Register(ActionList kind, Func<CharacterAction> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        if (kind is ActionList.None or ActionList.GeneralFarm)
        {
            throw new ArgumentException($"{kind} stands for no single action and cannot have an action class", nameof(kind));
        }

        m_entries[kind] = new Entry(factory);
    }

    public bool Unregister(ActionList kind) => m_entries.Remove(kind);

    public bool IsRegistered(ActionList kind) => m_entries.ContainsKey(kind);

    /// <summary>A new action component for <paramref name="kind"/>, or none when the kind has no class.</summary>
    public CharacterAction? Create(ActionList kind) => m_entries.TryGetValue(kind, out var entry) ? entry.Factory() : null;

    /// <summary>
    /// Adds the action component for <paramref name="kind"/> to <paramref name="owner"/>: a completed one of
    /// the same class that the object kept, as new, or else a new one. None when the kind has no class.
    /// </summary>
    public CharacterAction? Add(ActionList kind, GameObject owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (!m_entries.TryGetValue(kind, out var entry))
        {
            return null;
        }

        if (entry.Reset is { } reset && owner.AddRemoved(reset) is CharacterAction again)
        {
            return again;
        }

        var made = entry.Factory();
        if (!entry.Checked)
        {
            // A second, pristine instance is the state every reused one is put back to.
            entry.Checked = true;
            entry.Reset = ComponentReset.Create(entry.Factory(), out var reason);
            entry.Reason = reason;
            if (entry.Reset is not null && entry.Reset.Type != made.GetType())
            {
                entry.Reset = null;
                entry.Reason = $"the factory of {kind} makes components of several classes";
            }
        }

        return owner.AddComponent(made, keepWhenRemoved: entry.Reset is not null);
    }

    /// <summary>Why the actions of <paramref name="kind"/> are made anew each time; none when they are reused or none has been made yet.</summary>
    public string? NotReusable(ActionList kind) => m_entries.TryGetValue(kind, out var entry) ? entry.Reason : null;

    private sealed class Entry(Func<CharacterAction> factory)
    {
        public Func<CharacterAction> Factory { get; } = factory;

        public bool Checked { get; set; }

        public ComponentReset? Reset { get; set; }

        public string? Reason { get; set; }
    }
}
