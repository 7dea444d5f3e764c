using System.Globalization;

/// <summary>
/// The one line of words the tutorial banner shows at each step: what to do next, in the player's terms,
/// with the land still to buy counted on the counting steps ("Buy land until you own 5 (3/5)").
/// </summary>
public static class TutorialHints
{
    /// <summary>
    /// The hint for <paramref name="step"/>: <paramref name="crop"/> and <paramref name="mined"/> name what
    /// steps 2, 3, 10 and 11 ask for, <paramref name="blocs"/> and <paramref name="goal"/> count the land on
    /// steps 5, 7 and 9. Empty once the tutorial is over (or before it starts).
    /// </summary>
    public static string Text(int step, string crop, string mined, int blocs, int goal) => step switch
    {
        1 => "Walk onto the stall's land to buy it",
        2 => "Walk onto the field to grow " + crop,
        3 => "Sell your " + crop + " at the stall",
        4 => "Walk onto the marked land to buy it",
        5 or 7 or 9 => string.Create(CultureInfo.InvariantCulture, $"Buy land until you own {goal} ({Math.Min(blocs, goal)}/{goal})"),
        6 => "Buy the land of the grange",
        8 => "Buy the land of the architect",
        10 => "Mine " + mined + " at the quarry",
        11 => "Bring the " + mined + " to the architect",
        _ => string.Empty,
    };
}
