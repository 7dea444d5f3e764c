/*
 * Checks that the engine's random generator repeats its sequence for a given seed and keeps to the
 * limits of its integer and float ranges. The seeds are fixed, so a failure can be repeated
 * exactly.
 */
using Furrow.Engine.Randomness;

namespace Furrow.Engine.Tests.Randomness;

public class EngineRandomTests
{
    [Fact]
    public void Seeded_generators_repeat_and_differ_by_seed()
    {
        var a = new EngineRandom(42);
        var b = new EngineRandom(42);
        var c = new EngineRandom(43);
        var sa = Enumerable.Range(0, 20).Select(_ => a.NextUInt()).ToArray();
        Assert.Equal(sa, Enumerable.Range(0, 20).Select(_ => b.NextUInt()));
        Assert.NotEqual(sa, Enumerable.Range(0, 20).Select(_ => c.NextUInt()));
    }

    [Fact]
    public void Integer_range_excludes_its_maximum_and_covers_the_rest()
    {
        var r = new EngineRandom(1);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            seen.Add(r.Range(1, 10));
        }

        Assert.Equal(Enumerable.Range(1, 9).ToHashSet(), seen);
        // An empty range gives back its minimum instead of throwing, although the maximum is
        // otherwise excluded.
        Assert.Equal(5, r.Range(5, 5));
    }

    [Fact]
    public void Float_value_reaches_both_ends()
    {
        var r = new EngineRandom(7);
        // Starting each bound at the opposite end lets the first draws replace them. The loop
        // stops once exactly 0 and 1 have both appeared; the cap makes a generator that can't
        // reach an end fail instead of running forever.
        var min = 1f;
        var max = 0f;
        for (var i = 0; i < 50_000_000 && (min > 0f || max < 1f); i++)
        {
            var v = r.Value;
            Assert.InRange(v, 0f, 1f);
            min = Math.Min(min, v);
            max = Math.Max(max, v);
        }

        Assert.Equal(0f, min);
        Assert.Equal(1f, max);
    }
}
