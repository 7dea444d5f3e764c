/*
 * Steps a scene that holds an allocating behaviour, a quiet one and an allocating sequence, and
 * checks what an IAllocationProbe is told about them. The probe is set after a first step and
 * taken off before the last, so Recording sees three frames. Greedy makes arrays of known size in
 * Update and Pile, which gives the byte bounds, and the total of six calls rules out reports about
 * anything else.
 */
using System.Collections;
using Furrow.Engine.Diagnostics;
using Furrow.Engine.Scenes;
using Furrow.Engine.Sequences;

namespace Furrow.Engine.Tests.Scenes;

/// <summary>The probe names the call that allocated, with its bytes, and nothing that did not.</summary>
public class AllocationProbeTests
{
    [Fact]
    public void Each_allocating_call_is_reported_by_its_behaviour_or_sequence_and_phase()
    {
        var t = new TestScene();
        var quiet = t.Create("quiet").AddComponent<Quiet>();
        var greedy = t.Create("greedy").AddComponent<Greedy>();
        greedy.StartSequence("pile", greedy.Pile());
        t.Host.Step(); // starts run before the probe is set
        var probe = new Recording();
        t.Scene.AllocationProbe = probe;
        t.Host.Step(3);
        t.Scene.AllocationProbe = null;
        t.Host.Step();

        // An int[100] is 400 bytes of elements plus the array's header.
        var updates = probe.Calls.Where(c => c.Target == greedy && c.Phase == "Update").ToList();
        Assert.Equal(3, updates.Count);
        Assert.All(updates, c => Assert.InRange(c.Bytes, 400, 480));
        // The sequence itself is the target here, not the behaviour that started it, so Pile's
        // arrays are not counted among greedy's Update calls.
        var resumes = probe.Calls.Where(c => c.Target is Sequence { Name: "pile" } && c.Phase == "Resume").ToList();
        Assert.Equal(3, resumes.Count);
        Assert.All(resumes, c => Assert.InRange(c.Bytes, 800, 880));
        Assert.DoesNotContain(probe.Calls, c => c.Target == quiet);
        // Three updates and three resumes: one more entry would mean that something else was
        // reported.
        Assert.Equal(6, probe.Calls.Count);
        Assert.Equal(5, greedy.Updates); // one frame before, three measured, one after: measuring skips no call
    }

    private sealed class Recording : IAllocationProbe
    {
        /// <summary>
        /// Room for 64 entries is more than the six expected, so Add does not grow the list while
        /// frames are measured.
        /// </summary>
        public List<(object Target, string Phase, long Bytes)> Calls { get; } = new(64);

        public void Allocated(object target, string phase, long bytes) => Calls.Add((target, phase, bytes));
    }

    private sealed class Quiet : Behaviour
    {
        public int Ticks { get; private set; }

        protected override void Update() => Ticks++;
    }

    private sealed class Greedy : Behaviour
    {
        public int Updates { get; private set; }

        public object? Kept { get; private set; }

        protected override void Update()
        {
            Updates++;
            // Keeping the array in a property makes it reachable after the call, so the allocation
            // cannot be optimised away.
            Kept = new int[100];
        }

        public IEnumerator Pile()
        {
            while (true)
            {
                Kept = new int[200];
                yield return null;
            }
        }
    }
}
