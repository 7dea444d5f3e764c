using Furrow.Engine.Scenes;

/// <summary>
/// The characters' dispatch table, one per scene (<c>scene.GetSystem&lt;CharacterActionRegistry&gt;()</c>):
/// which action class a request of each kind creates. It starts with the game's table
/// (<see cref="CharacterActionTable.RegisterGameActions"/>); a kind without an entry is an unknown action.
/// </summary>
public sealed class CharacterActionRegistry : SceneSystem
{
    private readonly Dictionary<ActionList, Func<CharacterAction>> m_factories = [];

    public CharacterActionRegistry() => CharacterActionTable.RegisterGameActions(this);

    /// <summary>The kinds that have an action class, in no particular order.</summary>
    public IEnumerable<ActionList> Kinds => m_factories.Keys;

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

        m_factories[kind] = factory;
    }

    public bool Unregister(ActionList kind) => m_factories.Remove(kind);

    public bool IsRegistered(ActionList kind) => m_factories.ContainsKey(kind);

    /// <summary>A new action component for <paramref name="kind"/>, or none when the kind has no class.</summary>
    public CharacterAction? Create(ActionList kind) => m_factories.TryGetValue(kind, out var factory) ? factory() : null;
}
