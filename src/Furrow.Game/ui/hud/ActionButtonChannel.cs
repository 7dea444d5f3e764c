using Furrow.Engine.Scenes;

/// <summary>The action buttons of one scene announce what they start here (see <see cref="ActionButton.In"/>).</summary>
public sealed class ActionButtonChannel : SceneSystem
{
    /// <summary>Fired by every action button of the scene with the action, its parameter and whether it is the special one.</summary>
    public event Action<ActionList, object?, bool>? OnPlayerActionStarted;

    internal void Raise(ActionList action, object? param, bool special) => OnPlayerActionStarted?.Invoke(action, param, special);
}
