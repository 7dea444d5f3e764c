using System.Globalization;
using System.Text;

namespace Furrow.Testing;

/// <summary>
/// What a play-through measured: the game time (seconds from the tap on the menu) at which each
/// milestone was first reached, and the longest stretch the player had nothing to do.
/// </summary>
public sealed class PlayMilestones
{
    public const string FirstLand = "first land";
    public const string FirstWorker = "first worker";
    public const string Land16 = "16 land";
    public const string AllLand = "all land";
    public const string MonumentFinished = "monument finished";
    public const string TutorialDone = "tutorial done";

    private readonly List<(string Name, float Time)> m_reached = [];

    /// <summary>The milestone of the tutorial's step <paramref name="step"/> (1 to 11) completed.</summary>
    public static string TutorialStepDone(int step) => "tutorial step " + step.ToString(CultureInfo.InvariantCulture) + " done";

    /// <summary>Every milestone in the order reached.</summary>
    public IReadOnlyList<(string Name, float Time)> Reached => m_reached;

    /// <summary>The longest wait with nothing to do, in game seconds, and what the player waited for.</summary>
    public float LongestIdle { get; private set; }

    public string LongestIdleReason { get; private set; } = "none";

    /// <summary>All waits with nothing to do added up, in game seconds.</summary>
    public float TotalIdle { get; private set; }

    public float? TimeOf(string name)
    {
        foreach (var (n, t) in m_reached)
        {
            if (n == name)
            {
                return t;
            }
        }

        return null;
    }

    public bool Has(string name) => TimeOf(name) is not null;

    /// <summary>Records <paramref name="name"/> at <paramref name="time"/> the first time only.</summary>
    public void Reach(string name, float time)
    {
        if (!Has(name))
        {
            m_reached.Add((name, time));
        }
    }

    public void Idle(float seconds, string reason)
    {
        TotalIdle += seconds;
        if (seconds > LongestIdle)
        {
            LongestIdle = seconds;
            LongestIdleReason = reason;
        }
    }

    public static string Minutes(float? seconds) =>
        seconds is { } s ? (s / 60f).ToString("F1", CultureInfo.InvariantCulture) + " min" : "not reached";

    public override string ToString()
    {
        var b = new StringBuilder();
        foreach (var (n, t) in m_reached)
        {
            b.Append(n).Append(" at ").Append(Minutes(t)).Append("; ");
        }

        b.Append("longest idle ").Append(LongestIdle.ToString("F0", CultureInfo.InvariantCulture)).Append(" s (").Append(LongestIdleReason).Append(')');
        return b.ToString();
    }
}
