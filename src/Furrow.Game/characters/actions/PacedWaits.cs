using Furrow.Engine.Sequences;
using Nerva.Types;

/// <summary>
/// The waits of a paced action (see <see cref="ActionPacing"/>) for one tuning's values: the start delay
/// and the wait after each step, the n-th step's depending only on n up to the pacing's count. Made once
/// and kept by the action's component, so that neither a step nor a start makes a wait.
/// </summary>
internal sealed class PacedWaits
{
    private readonly float m_startDelay;
    private readonly MinMaxFloat m_spacing;
    private readonly int m_count;
    private readonly Wait[] m_steps;

    private PacedWaits(float startDelay, MinMaxFloat spacing, int count)
    {
        m_startDelay = startDelay;
        m_spacing = spacing;
        m_count = count;
        Start = Wait.Seconds(startDelay);
        m_steps = new Wait[Math.Max(1, count)];
        for (var i = 0; i < m_steps.Length; i++)
        {
            m_steps[i] = Wait.Seconds(ActionPacing.Wait(i + 1, count, spacing));
        }
    }

    public Wait Start { get; }

    /// <summary><paramref name="kept"/> when it was made for these values, else new waits for them.</summary>
    public static PacedWaits For(PacedWaits? kept, float startDelay, MinMaxFloat spacing, int count) =>
        kept is not null && kept.m_startDelay.Equals(startDelay) && kept.m_spacing.min.Equals(spacing.min)
        && kept.m_spacing.max.Equals(spacing.max) && kept.m_count == count
            ? kept
            : new PacedWaits(startDelay, spacing, count);

    /// <summary>The wait after step <paramref name="step"/> (from 1): the pacing's <see cref="ActionPacing.Wait"/>.</summary>
    public Wait Step(int step) => m_steps[Math.Clamp(step, 1, m_steps.Length) - 1];
}
