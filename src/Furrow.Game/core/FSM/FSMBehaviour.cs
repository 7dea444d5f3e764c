namespace Nerva.Tools.FSM;

/// <summary>A small state machine: the current state ticks every frame.</summary>
public class FSMBehaviour : Furrow.Engine.Scenes.Behaviour
{
    protected IState? m_currentState;

    public virtual void ChangeState(IState newState)
    {
        ArgumentNullException.ThrowIfNull(newState);
        m_currentState?.Exit();
        m_currentState = newState;
        newState.Enter();
    }

    protected override void Update() => m_currentState?.Tick();
}
