using Furrow.Engine.Scenes;

/// <summary>List helpers on the scene's random generator.</summary>
public static class ListUtils
{
    /// <summary>Forward Fisher-Yates shuffle in place; lists of fewer than two draw nothing.</summary>
    public static void Shuffle<T>(IList<T> ts)
    {
        var n = ts.Count;
        if (n < 2)
        {
            return;
        }

        var random = Scene.Current!.Random;
        for (var i = 0; i < n - 1; i++)
        {
            var j = random.Range(i, n);
            (ts[i], ts[j]) = (ts[j], ts[i]);
        }
    }

    /// <summary>One element picked uniformly; callers pass non-empty lists.</summary>
    public static T Random<T>(IList<T> ts) => ts[Scene.Current!.Random.Range(0, ts.Count)];
}
