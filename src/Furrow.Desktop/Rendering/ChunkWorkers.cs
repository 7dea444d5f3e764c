using System.Runtime.ExceptionServices;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// Runs the chunks of one job on the calling thread and a few thread-pool helpers, and returns when all
/// are done. Nothing is allocated per job and nobody blocks: helpers take chunks until none is left and
/// leave, the caller takes chunks too and then spins until the last one taken by a helper is finished.
/// A helper that starts late (the pool was busy) finds the job done and leaves at once, or helps with
/// the next one. Meant for a frame's worth of short, independent pieces of work. A chunk that throws
/// still counts as done; the first exception is thrown again by <see cref="Run"/> once all chunks are over.
/// </summary>
internal sealed class ChunkWorkers
{
    /// <summary>A job: <see cref="Run"/> does chunk <c>chunk</c>, on behalf of worker <c>worker</c> (0 is the caller; each worker runs one chunk at a time).</summary>
    internal interface IJob
    {
        void Run(int chunk, int worker);
    }

    private const int MaxChunks = 0xFFFF;

    private sealed class Helper(ChunkWorkers owner, int worker) : IThreadPoolWorkItem
    {
        public int Queued;

        public void Execute()
        {
            owner.Work(worker);
            Volatile.Write(ref Queued, 0);
        }
    }

    private readonly Helper[] m_helpers;
    // The job's generation (16 bits), its chunk count (16 bits) and the next chunk to hand out (32 bits),
    // in one word: a helper that takes a chunk learns in the same step which job it belongs to and
    // whether it exists, so a late helper can never take a chunk of a job that is over.
    private long m_state;
    private int m_done;
    private IJob? m_job;
    private ExceptionDispatchInfo? m_failure;

    /// <summary>Workers besides the caller: <paramref name="helpers"/> at most.</summary>
    public ChunkWorkers(int helpers)
    {
        m_helpers = new Helper[Math.Max(0, helpers)];
        for (int i = 0; i < m_helpers.Length; i++)
            m_helpers[i] = new Helper(this, i + 1);
    }

    /// <summary>Workers in all, the caller included: worker indices passed to <see cref="IJob.Run"/> are below this.</summary>
    public int Workers => m_helpers.Length + 1;

    /// <summary>The most chunks one job may have.</summary>
    public static int ChunkLimit => MaxChunks;

    /// <summary>Runs chunks 0 to <paramref name="chunks"/> − 1 of <paramref name="job"/> and returns once all have run.</summary>
    public void Run(IJob job, int chunks)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(chunks, MaxChunks);
        if (chunks <= 0)
            return;
        m_job = job;
        Volatile.Write(ref m_done, 0);
        long generation = ((Volatile.Read(ref m_state) >>> 48) + 1) & 0xFFFF;
        Interlocked.Exchange(ref m_state, (generation << 48) | ((long)chunks << 32));
        int wanted = Math.Min(m_helpers.Length, chunks - 1);
        for (int i = 0; i < wanted; i++)
        {
            Helper helper = m_helpers[i];
            if (Interlocked.Exchange(ref helper.Queued, 1) == 0)
                ThreadPool.UnsafeQueueUserWorkItem(helper, preferLocal: false);
        }
        Work(0);
        var spin = default(SpinWait);
        while (Volatile.Read(ref m_done) < chunks)
            spin.SpinOnce(sleep1Threshold: -1);
        m_job = null;
        if (Interlocked.Exchange(ref m_failure, null) is { } failure)
            failure.Throw();
    }

    private void Work(int worker)
    {
        while (true)
        {
            long state = Interlocked.Increment(ref m_state);
            int chunk = (int)(state & 0xFFFFFFFF) - 1;
            int chunks = (int)((state >>> 32) & 0xFFFF);
            if (chunk >= chunks)
                return;
            // A chunk of the job under way: it is not over until this chunk is counted, so m_job is its job.
            try
            {
                Volatile.Read(ref m_job)!.Run(chunk, worker);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref m_failure, ExceptionDispatchInfo.Capture(e), null);
            }
            finally
            {
                Interlocked.Increment(ref m_done);
            }
        }
    }
}
