using Furrow.Engine.Randomness;

/// <summary>List helpers drawing from a scene's random generator.</summary>
public static class ListUtils
{
    /// <summary>Forward Fisher-Yates shuffle in place; lists of fewer than two draw nothing.</summary>
    public static void Shuffle<T>(IList<T> ts, EngineRandom random)
    {
        var n = ts.Count;
        if (n < 2)
        {
            return;
        }

        for (var i = 0; i < n - 1; i++)
        {
            var j = random.Range(i, n);
            (ts[i], ts[j]) = (ts[j], ts[i]);
        }
    }

    /// <summary>One element picked uniformly; callers pass non-empty lists.</summary>
    public static T Random<T>(IList<T> ts, EngineRandom random) => ts[random.Range(0, ts.Count)];
}
