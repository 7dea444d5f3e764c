using Furrow.Engine.Scenes;
using Nerva.Tools.Pool;

namespace Furrow.Bench;

/// <summary>
/// What a bench does between its warm-up and its measured frames so that they are the steady frames of a
/// long session: the pools get the size a long play leaves them. A pool makes an object when a moment is
/// busier than any before (more labels up at once, more collectibles lying about), which keeps happening,
/// ever more rarely, for a long time: on the whole estate with 40 workers the labels' pool grew from 167
/// to 209 between the 20th and the 200th second of play. So every pool is made up to half again what it
/// had made (two more at least), the way registering fills a pool, and the frames then run on until each
/// idle instance of the pools that the warm-up cycled through (each instance handed out twice on average)
/// has been handed out once (the pool hands out the longest-waiting first), so that what an instance makes
/// at its first use (a label's text buffer, a particle array) is made before measuring.
/// </summary>
public static class SteadyState
{
    /// <summary>Grows the pools of <paramref name="scene"/>; the condition under which their instances have all been used.</summary>
    public static Func<bool> Reach(Scene? scene)
    {
        if (scene is null)
        {
            return static () => true;
        }

        // The tweens likewise: a field's plants all growing at once start more of them than ever before.
        var tweens = scene.GetSystem<Furrow.Engine.Tweening.TweenSystem>();
        tweens.Reserve(tweens.MadeCount + (tweens.MadeCount / 2));
        if (Pool.In(scene) is not { } pool)
        {
            return static () => true;
        }

        var due = new List<(string Id, int ReusedBy)>();
        foreach (var id in pool.RegisteredIds.ToList())
        {
            var made = pool.MadeCount(id);
            if (made == 0)
            {
                continue;
            }

            // A pool the warm-up hardly used (the hens' eggs) gets its spares too, but is not waited for.
            pool.Reserve(id, made + Math.Max(2, made / 2));
            if (pool.ReusedCount(id) >= 2 * made)
            {
                due.Add((id, pool.ReusedCount(id) + pool.IdleCount(id)));
            }
        }

        return () => due.TrueForAll(d => pool.ReusedCount(d.Id) >= d.ReusedBy);
    }
}
