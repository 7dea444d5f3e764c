using System.Collections;
using Furrow.Engine.Scenes;
using Furrow.Engine.Sequences;

/// <summary>
/// Delivering at the architect: step by step, in growing packs and at a quickening pace, hands the
/// monument's currency the character carries over to the monument. Ends by itself once the character
/// carries none; once the monument needs nothing more it stops delivering but stays until the
/// character leaves.
/// </summary>
public class BuildAction : CharacterAction
{
    private const string c_doBuild = "DoBuild";

    // The start delay and the steps' waits (the n-th step's wait depends only on n up to the pacing's
    // count), made for the tuning's values and kept when the component is reused, so that neither a
    // delivery step nor a carrier's arrival makes them again; made anew when the values differ.
    [KeepOnReuse]
    private PacedWaits? m_waits;

    public override void Init()
    {
        base.Init();
        m_speedInfluence = false;
        LoadParameters<BuildActionParameters>("BuildParameters");
        if (m_parameters is null)
        {
            Scene.Log.Warning("[BuildAction] The tuning asset ActionParameters/BuildParameters is missing; the action does nothing");
        }
    }

    public override void Execute(object? param)
    {
        base.Execute(param);
        StartReusableSequence<BuildAction>(c_doBuild, static a => a.DoBuild());
    }

    public override void Complete()
    {
        StopSequence(c_doBuild);
        base.Complete();
    }

    private Wait StepWait(int step, BuildActionParameters p) => WaitsFor(p).Step(step);

    private PacedWaits WaitsFor(BuildActionParameters p) =>
        m_waits = PacedWaits.For(m_waits, p.StartBuildDelay, p.BuildIntervalSpacing, p.MinIntervalBuildCount);

    // One run per arrival; the body is kept and run again at the next one (see StartReusableSequence).
    private IEnumerator DoBuild()
    {
        while (true)
        {
            if (m_parameters is not BuildActionParameters p || m_executionParemeter is not MonumentElement monument || m_character is not { } character)
            {
                yield return Sequence.EndOfRun;
                continue;
            }

            yield return WaitsFor(p).Start;
            var steps = 0;
            HapticContinuous();
            while (true)
            {
                var currency = monument.UnlockCurrency;
                var held = character.GetResourceAmount(currency);
                var left = monument.CurrencyAmountLeft;
                if (left <= 0)
                {
                    StopHaptics();
                    break;
                }

                if (held <= 0)
                {
                    Complete();
                    StopHaptics();
                    break;
                }

                steps++;
                var q = ActionPacing.Quantity(steps, p.MinIntervalBuildCount, p.QuantityPerTrades);
                ShowCollectPicto(currency, -1);
                var delivered = Math.Min(q, Math.Min(left, held));
                PlaySound(SoundIds.Build);
                monument.UpdateBuildState(left - delivered, true);
                character.AddResourceAmount(currency, -delivered);
                yield return StepWait(steps, p);
            }

            yield return Sequence.EndOfRun;
        }
    }
}
