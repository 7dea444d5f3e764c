using Nerva.Core;

/// <summary>The start-up operation that runs the frame-rate adaptation and completes when it is done.</summary>
public class PerformancesAdaptation : Operation
{
    private readonly PerfAdapter? m_adapter;

    /// <summary>Runs <paramref name="adapter"/>, the scene's <c>PerfAdapter.In(scene)</c>; with none it completes at once.</summary>
    public PerformancesAdaptation(PerfAdapter? adapter) => m_adapter = adapter;

    public override void Execute()
    {
        if (m_adapter is null)
        {
            // Nothing to adapt with: the stack must not stall on it.
            NotifyComplete();
            return;
        }

        m_adapter.OnPerformancesOptimized += OnOptimized;
        m_adapter.Optimize();
    }

    private void OnOptimized()
    {
        m_adapter!.OnPerformancesOptimized -= OnOptimized;
        m_adapter.Scene.Log.Debug("Init Complete");
        NotifyComplete();
    }
}
