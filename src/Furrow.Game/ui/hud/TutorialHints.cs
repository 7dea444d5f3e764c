using System.Globalization;

/// <summary>
/// The one line of words the tutorial banner shows at each step: what to do next, in the player's terms,
/// with what the step waits for counted ("Buy land until you own 5 (3/5)", "Grow wheat at the field (7/21)").
/// </summary>
public static class TutorialHints
{
    /// <summary>
    /// The hint for <paramref name="step"/>: <paramref name="crop"/> and <paramref name="mined"/> name what
    /// steps 2, 3, 10 and 11 ask for; <paramref name="count"/> and <paramref name="goal"/> count what the
    /// counting steps wait for (the land on steps 5, 7 and 9, the crop on step 2, the stone on step 10).
    /// Empty once the tutorial is over (or before it starts).
    /// </summary>
    public static string Text(int step, string crop, string mined, int count, int goal) => step switch
    {
        1 => "Walk onto the stall's land to buy it",
        2 => string.Create(CultureInfo.InvariantCulture, $"Grow {crop} at the field ({Math.Min(count, goal)}/{goal})"),
        3 => "Sell your " + crop + " at the stall",
        4 => "Walk onto the marked land to buy it",
        5 or 7 or 9 => string.Create(CultureInfo.InvariantCulture, $"Buy land until you own {goal} ({Math.Min(count, goal)}/{goal})"),
        6 => "Buy the land of the grange",
        8 => "Buy the land of the architect",
        10 => string.Create(CultureInfo.InvariantCulture, $"Mine {mined} at the quarry ({Math.Min(count, goal)}/{goal})"),
        11 => "Bring the " + mined + " to the architect",
        _ => string.Empty,
    };
}
