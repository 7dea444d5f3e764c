/*
 * Defines a state's life: Enter, Tick per frame, then Exit before its successor enters.
 */
namespace Nerva.Tools.FSM;

public interface IState
{
    void Enter();

    void Tick();

    void Exit();
}
