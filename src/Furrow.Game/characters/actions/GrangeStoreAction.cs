using System.Collections;
using Furrow.Engine.Scenes;
using Furrow.Engine.Sequences;

/// <summary>
/// A worker unloading at the grange: after a short delay, one unit at a time, faster over the first few
/// units, until it carries nothing more; then the action completes itself.
/// </summary>
public class GrangeStoreAction : CharacterAction
{
    private const string c_doTrades = "DoTrades";

    // The start delay and the steps' waits for the tuning's values, kept when the component is reused.
    [KeepOnReuse]
    private PacedWaits? m_waits;

    public override void Init()
    {
        base.Init();
        m_speedInfluence = false;
        LoadParameters<GrangeStoreActionParameters>("GrangeStoreParameters");
    }

    public override void Execute(object? param)
    {
        base.Execute(param);
        StartReusableSequence<GrangeStoreAction>(c_doTrades, static a => a.DoTrades());
    }

    public override void Complete()
    {
        StopSequence(c_doTrades);
        base.Complete();
    }

    // One run per arrival; the body is kept and run again at the next one (see StartReusableSequence).
    private IEnumerator DoTrades()
    {
        while (true)
        {
            // Without its tuning file the worker still unloads, at the pace of a new asset: a worker
            // waiting to be emptied must never wait for ever.
            var p = GetParameters<GrangeStoreActionParameters>() ?? new GrangeStoreActionParameters();
            var waits = m_waits = PacedWaits.For(m_waits, p.StartStoreDelay, p.GrangeStoreSpacing, p.MinIntervalGrangeStoreCount);
            yield return waits.Start;
            var steps = 0;
            var grange = m_executionParemeter as GrangeElement;
            var worker = m_character;
            var resource = (worker as IWorkerCharacter)?.CollectedResource ?? string.Empty;
            HapticContinuous();
            while (true)
            {
                if (worker is null || worker.GetResourceAmount(resource) <= 0)
                {
                    Complete();
                    StopHaptics();
                    break;
                }

                grange?.Store(resource, 1);
                worker.AddResourceAmount(resource, -1);
                worker.ShowPicto(resource, -1);
                PlaySound(SoundIds.GrangeStore);
                steps++;
                yield return waits.Step(steps);
            }

            yield return Sequence.EndOfRun;
        }
    }
}
