/*
 * Builds a new action component per request from factories keyed by kind. The constructor fills
 * the table through CharacterActionTable; a later Register for the same kind replaces the factory,
 * and Create returns null for an unknown kind.
 */
using Furrow.Engine.Scenes;

/// <summary>Which component class performs each action (stand-in).</summary>
public sealed class CharacterActionRegistry : SceneSystem
{
    private readonly Dictionary<ActionList, Func<CharacterAction>> m_factories = [];

    public CharacterActionRegistry() => CharacterActionTable.RegisterGameActions(this);

    public void Register(ActionList kind, Func<CharacterAction> factory) => m_factories[kind] = factory;

    public bool IsRegistered(ActionList kind) => m_factories.ContainsKey(kind);

    public CharacterAction? Create(ActionList kind) => m_factories.TryGetValue(kind, out var f) ? f() : null;
}
