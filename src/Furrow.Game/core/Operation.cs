namespace Nerva.Core;

/// <summary>One piece of start-up work; it must fire <see cref="OnOperationComplete"/> exactly once.</summary>
public class Operation
{
    public event Action? OnOperationComplete;

    public virtual void Execute()
    {
    }

    protected void NotifyComplete() => OnOperationComplete?.Invoke();

    public override string ToString() => GetType().Name;
}
