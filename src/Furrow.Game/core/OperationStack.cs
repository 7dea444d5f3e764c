using Furrow.Engine.Diagnostics;

namespace Nerva.Core;

/// <summary>Runs operations one after the other, each starting when the previous one reports completion.</summary>
public class OperationStack
{
    private readonly Log m_log;

    public event Action? OnComplete;

    private List<Operation>? m_operations;
    private Operation? m_currentOperation;
    private int m_added;
    private int m_completed;

    /// <summary>The share of the operations completed, 0 to 1 (1 for a stack with none).</summary>
    public float Progress => m_added == 0 ? 1f : (float)m_completed / m_added;

    /// <summary>A stack writing its progress to <paramref name="log"/> (its scene's <c>Scene.Log</c>).</summary>
    public OperationStack(Log log) => m_log = log;

    public void AddOperation(Operation operation)
    {
        m_operations ??= [];
        m_operations.Add(operation);
        m_added++;
    }

    public void Launch() => NextOperation();

    private void NextOperation()
    {
        if (m_operations is null || m_operations.Count == 0)
        {
            m_log.Debug("Operation Stack Complete");
            OnComplete?.Invoke();
            return;
        }

        m_currentOperation = m_operations[0];
        m_operations.RemoveAt(0);
        // Subscribed before Execute, because an operation can complete inside that call, as a
        // TimeLimitedOperation does when Begin calls Complete.
        m_currentOperation.OnOperationComplete += OnOperationComplete;
        m_log.Debug("Starting : " + m_currentOperation);
        m_currentOperation.Execute();
    }

    private void OnOperationComplete()
    {
        m_log.Debug("Operation Complete : " + m_currentOperation);
        m_currentOperation!.OnOperationComplete -= OnOperationComplete;
        m_completed++;
        NextOperation();
    }
}
