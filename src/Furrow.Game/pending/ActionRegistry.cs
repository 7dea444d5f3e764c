/*
 * Maps each action to a factory that builds its component for a given owner; registering an action
 * again replaces its factory, and an unregistered action yields null.
 */
using Furrow.Engine.Scenes;

/// <summary>Which component class performs each action (stand-in).</summary>
public sealed class ActionRegistry : SceneSystem
{
    private readonly Dictionary<ActionList, Func<GameObject, CharacterAction>> m_factories = [];

    public void Register(ActionList action, Func<GameObject, CharacterAction> factory) => m_factories[action] = factory;

    public CharacterAction? Create(ActionList action, GameObject owner) =>
        m_factories.TryGetValue(action, out var f) ? f(owner) : null;
}
