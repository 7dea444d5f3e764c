using Furrow.Desktop.Rendering;

namespace Furrow.Desktop.Tests.Rendering;

// The renderer's parallel work: every chunk of every job runs exactly once, by one worker at a time,
// however the helpers of the job before linger; a chunk that throws surfaces from Run, after the rest.
public class ChunkWorkersTests
{
    private sealed class CountingJob(int chunks, int workers) : ChunkWorkers.IJob
    {
        public readonly int[] Runs = new int[chunks];
        private readonly int[] m_busy = new int[workers];
        public int Overlaps;
        public int ThrowAt = -1;

        public void Run(int chunk, int worker)
        {
            if (Interlocked.Exchange(ref m_busy[worker], 1) != 0)
                Interlocked.Increment(ref Overlaps);
            Interlocked.Increment(ref Runs[chunk]);
            Thread.SpinWait(20 * (1 + (chunk % 7))); // uneven chunks, so helpers are still busy when others finish
            Volatile.Write(ref m_busy[worker], 0);
            if (chunk == ThrowAt)
                throw new InvalidOperationException("chunk " + chunk);
        }
    }

    [Theory]
    [InlineData(0, 50)]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    [InlineData(7, 500)]
    [InlineData(7, 3)]
    public void Every_chunk_of_every_job_runs_once(int helpers, int chunks)
    {
        var workers = new ChunkWorkers(helpers);
        for (int round = 0; round < 3000; round++)
        {
            int n = chunks + (round % 3); // jobs of different sizes one after the other
            var job = new CountingJob(n, workers.Workers);
            workers.Run(job, n);
            Assert.All(job.Runs, runs => Assert.Equal(1, runs));
            Assert.Equal(0, job.Overlaps);
        }
    }

    [Fact]
    public void A_failing_chunk_is_thrown_again_once_the_others_are_done_and_the_next_job_runs_whole()
    {
        var workers = new ChunkWorkers(5);
        var failing = new CountingJob(80, workers.Workers) { ThrowAt = 17 };
        var error = Assert.Throws<InvalidOperationException>(() => workers.Run(failing, 80));
        Assert.Equal("chunk 17", error.Message);
        Assert.All(failing.Runs, runs => Assert.Equal(1, runs));

        var next = new CountingJob(80, workers.Workers);
        workers.Run(next, 80);
        Assert.All(next.Runs, runs => Assert.Equal(1, runs));
    }
}
