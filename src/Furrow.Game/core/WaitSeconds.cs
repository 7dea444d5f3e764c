using System.Collections;
using Furrow.Engine.Sequences;

namespace Nerva.Core;

/// <summary>Completes after a number of seconds of game time, counted on the game manager.</summary>
public class WaitSeconds : Operation
{
    private readonly float m_seconds;

    public WaitSeconds(float seconds) => m_seconds = seconds;

    public override void Execute()
    {
        var host = BaseGameManager.Instance;
        if (host is null)
        {
            // Nothing to count time on: waiting forever would stall start-up silently.
            Furrow.Engine.Scenes.Scene.Current!.Log.Error("WaitSeconds needs a game manager to count time on");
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
