using System.Collections;
using System.Globalization;
using Furrow.Engine.Scenes;
using Furrow.Engine.Sequences;

namespace Nerva.Core;

/// <summary>
/// A start-up operation that waits for an outside service: it completes when the service answers, or,
/// when the service never does, after <see cref="TimeLimit"/> seconds of real time with one warning, so
/// that a silent service cannot hold the game on the loading screen. It completes once either way.
/// </summary>
public abstract class TimeLimitedOperation : Operation
{
    /// <summary>Seconds the start-up waits for a service before going on without it.</summary>
    public const float c_defaultTimeLimit = 10f;

    private bool m_completed;

    protected TimeLimitedOperation(Scene scene, float timeLimit = c_defaultTimeLimit)
    {
        Scene = scene;
        TimeLimit = timeLimit;
    }

    public float TimeLimit { get; }

    public bool IsCompleted => m_completed;

    /// <summary>Whether the operation gave up on its service.</summary>
    public bool TimedOut { get; private set; }

    protected Scene Scene { get; }

    public sealed override void Execute()
    {
        Begin();
        if (!m_completed)
        {
            var host = BaseGameManager.In(Scene);
            host?.StartSequence(ToString() + "TimeLimit", Limit());
        }
    }

    /// <summary>Starts the work; calls <see cref="Complete"/> when the service has answered.</summary>
    protected abstract void Begin();

    /// <summary>Reached when the limit passed without an answer, before completing.</summary>
    protected virtual void OnTimeOut()
    {
    }

    protected void Complete()
    {
        if (m_completed)
        {
            return;
        }

        m_completed = true;
        NotifyComplete();
    }

    private IEnumerator Limit()
    {
        yield return Wait.RealSeconds(TimeLimit);
        if (m_completed)
        {
            yield break;
        }

        TimedOut = true;
        Scene.Log.Warning(ToString() + " did not complete within " + TimeLimit.ToString(CultureInfo.InvariantCulture) + " s; the start-up goes on without it");
        OnTimeOut();
        Complete();
    }
}
