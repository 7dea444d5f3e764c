using System.Collections;
using Furrow.Engine.Scenes;

namespace Nerva.Core;

/// <summary>Completes after a number of seconds of game time, counted on the game manager of its scene.</summary>
public class WaitSeconds : Operation
{
    private readonly Scene m_scene;
    private readonly float m_seconds;

    public WaitSeconds(Scene scene, float seconds)
    {
        m_scene = scene;
        m_seconds = seconds;
    }

    public override void Execute()
    {
        var host = BaseGameManager.In(m_scene);
        if (host is null)
        {
            // Nothing to count time on: waiting forever would stall start-up silently.
            m_scene.Log.Error("WaitSeconds needs a game manager to count time on");
            return;
        }

        host.StartSequence("WaitSeconds", Wait());
    }

    private IEnumerator Wait()
    {
        yield return Furrow.Engine.Sequences.Wait.Seconds(m_seconds);
        NotifyComplete();
    }
}
