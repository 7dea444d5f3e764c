using Furrow.Engine.Scenes;

namespace Nerva.Core;

/// <summary>Runs operations one after the other, each starting when the previous one reports completion.</summary>
public class OperationStack
{
    public event Action? OnComplete;

    private List<Operation>? m_operations;
    private Operation? m_currentOperation;

    public void AddOperation(Operation operation)
    {
        m_operations ??= [];
        m_operations.Add(operation);
    }

    public void Launch() => NextOperation();

    private void NextOperation()
    {
        var log = Scene.Current!.Log;
        if (m_operations is null || m_operations.Count == 0)
        {
            log.Debug("Operation Stack Complete");
            OnComplete?.Invoke();
            return;
        }

        m_currentOperation = m_operations[0];
        m_operations.RemoveAt(0);
        m_currentOperation.OnOperationComplete += OnOperationComplete;
        log.Debug("Starting : " + m_currentOperation);
        m_currentOperation.Execute();
    }

    private void OnOperationComplete()
    {
        Scene.Current!.Log.Debug("Operation Complete : " + m_currentOperation);
        m_currentOperation!.OnOperationComplete -= OnOperationComplete;
        NextOperation();
    }
}
