/*
 * Guards state changes with the loaded id list: ChangeState logs and ignores an unknown id,
 * otherwise it records the old state, sets the new one and notifies listeners.
 */
namespace Nerva.Core;

/// <summary>Holds the application state, checks every request against the "StateIds" asset and announces changes.</summary>
public class StateManager : SingletonMB<StateManager>
{
    public event Action<string>? OnStateChanged;

    private StateIds? m_ids;
    private string? m_previousState;

    public string? CurrentState { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        m_ids = Scene.Assets.Load<StateIds>("StateIds");
        if (m_ids is null)
        {
            Scene.Log.Error("StateIds file not found in Resources");
        }
    }

    public void ChangeState(string? stateId)
    {
        if (m_ids is null || !m_ids.Exists(stateId))
        {
            Scene.Log.Error("[StateManager] Unknown State Id : " + stateId);
            return;
        }

        m_previousState = CurrentState;
        CurrentState = stateId;
        // Raised last, so handlers already read the new CurrentState.
        OnStateChanged?.Invoke(stateId!);
    }

    /// <summary>
    /// The state being left becomes the previous one, so two rollbacks cancel out: from menu then
    /// game, they give menu, then game.
    /// </summary>
    public void RollbackState() => ChangeState(m_previousState);
}
