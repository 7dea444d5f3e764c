using Furrow.Engine.Audio;
using Furrow.Engine.Diagnostics;

namespace Furrow.Desktop.Audio;

/// <summary>
/// Plays the game's mix through a sound device: each frame's samples wait in a short queue and go to
/// the device a chunk at a time as it asks. The queue is held to a few chunks, so that a slow frame
/// cannot let the sound lag behind the picture. When no device opens, <see cref="Start"/> logs one
/// line and the game runs silent.
/// </summary>
public sealed class DevicePlayback : IAudioSink, IDisposable
{
    /// <summary>Samples per chunk handed to the device (46 ms).</summary>
    public const int Chunk = 2048;

    private const int MaxQueued = Chunk * 4;

    /// <summary>The start of the log line when no device opened.</summary>
    public const string SilentLine = "Audio: no sound device could be opened";

    private readonly ISoundDevice m_device;
    private readonly AudioSystem m_audio;
    private readonly float[] m_queue = new float[MaxQueued];
    private readonly short[] m_chunk = new short[Chunk];
    private int m_head;
    private int m_count;

    private DevicePlayback(ISoundDevice device, AudioSystem audio)
    {
        m_device = device;
        m_audio = audio;
    }

    /// <summary>Samples dropped because the queue was full (the game ran ahead of the device).</summary>
    public long Dropped { get; private set; }

    /// <summary>Opens the device and adds itself to the audio's sinks, or logs why not and returns none.</summary>
    public static DevicePlayback? Start(AudioSystem audio, Log log, ISoundDevice device)
    {
        ArgumentNullException.ThrowIfNull(audio);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(device);
        string reason;
        bool opened;
        try
        {
            opened = device.TryOpen(Chunk, out reason);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or DllNotFoundException or EntryPointNotFoundException)
        {
            opened = false;
            reason = e.Message.ReplaceLineEndings(" ").Trim();
        }

        if (!opened)
        {
            log.Warning($"{SilentLine} ({reason}); the game runs silent.");
            device.Dispose();
            return null;
        }

        var playback = new DevicePlayback(device, audio);
        audio.AddSink(playback);
        return playback;
    }

    public void Write(ReadOnlySpan<float> samples)
    {
        foreach (var s in samples)
        {
            if (m_count == MaxQueued)
            {
                m_head = (m_head + 1) % MaxQueued;
                m_count--;
                Dropped++;
            }

            m_queue[(m_head + m_count) % MaxQueued] = s;
            m_count++;
        }

        while (m_count >= Chunk && m_device.NeedsData)
        {
            for (var i = 0; i < Chunk; i++)
            {
                m_chunk[i] = (short)Math.Clamp(MathF.Round(m_queue[m_head] * short.MaxValue), short.MinValue, short.MaxValue);
                m_head = (m_head + 1) % MaxQueued;
            }

            m_count -= Chunk;
            m_device.Submit(m_chunk);
        }
    }

    public void Dispose()
    {
        m_audio.RemoveSink(this);
        m_device.Dispose();
    }
}
