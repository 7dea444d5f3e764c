namespace Furrow.Engine.Audio;

/// <summary>
/// A music track: segments (phrases) that the mixer chains one after the other in a changing order, the
/// next starting where the last one's body ends, so that the track never ends and never repeats a phrase
/// twice in a row. The segments are made on first use (or ahead, on a pool thread, by
/// <see cref="Prepare"/>), once; they are immutable afterwards.
/// </summary>
public sealed class MusicTrack
{
    private readonly Lazy<AudioClip[]> m_segments;
    private int m_preparing;

    public MusicTrack(string id, Func<AudioClip[]> makeSegments)
    {
        ArgumentNullException.ThrowIfNull(makeSegments);
        Id = id;
        m_segments = new Lazy<AudioClip[]>(
            () =>
            {
                var made = makeSegments();
                if (made.Length == 0)
                {
                    throw new InvalidOperationException($"The music track '{id}' has no segments");
                }

                return made;
            },
            LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Id { get; }

    /// <summary>Whether the segments are made (reading <see cref="Segments"/> will not wait).</summary>
    public bool IsReady => m_segments.IsValueCreated;

    /// <summary>The segments, made now (or waited for) if they are not yet.</summary>
    public AudioClip[] Segments => m_segments.Value;

    /// <summary>Starts making the segments on a pool thread, once, so that the first play need not wait.</summary>
    public void Prepare()
    {
        if (Interlocked.Exchange(ref m_preparing, 1) == 0 && !m_segments.IsValueCreated)
        {
            ThreadPool.QueueUserWorkItem(static t => _ = t.m_segments.Value, this, preferLocal: false);
        }
    }
}
