/*
 * Plays the mix through Raylib by pushing 16-bit mono chunks into a single audio stream. TryOpen
 * must succeed first; after that the caller polls NeedsData and hands over a chunk with Submit
 * when it is true. Before that, and again after Dispose, m_open is false, so NeedsData answers
 * false and Submit drops its chunk.
 */
using Furrow.Engine.Audio;
using Raylib_cs;

namespace Furrow.Desktop.Audio;

/// <summary>Raylib's audio device with one stream the game's mix is pushed into.</summary>
public sealed class RaylibSoundDevice : ISoundDevice
{
    private AudioStream m_stream;
    private bool m_open;

    public bool NeedsData => m_open && Raylib.IsAudioStreamProcessed(m_stream);

    public bool TryOpen(int chunk, out string reason)
    {
        try
        {
            // Raylib reports a missing device in several lines of its own: the game says it once instead.
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            if (!QuietStandardError.Run(static () =>
                {
                    Raylib.InitAudioDevice();
                    return Raylib.IsAudioDeviceReady();
                }))
            {
                reason = "no playback device was found";
                return false;
            }

            // The default size applies only to streams loaded afterwards, so it has to be set
            // before LoadAudioStream.
            Raylib.SetAudioStreamBufferSizeDefault(chunk);
            m_stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 16, 1);
            if (!Raylib.IsAudioStreamValid(m_stream))
            {
                // m_open is still false here, so Dispose would return early; the device has to be
                // closed on the spot.
                Raylib.CloseAudioDevice();
                reason = "the device refused a 16-bit mono stream";
                return false;
            }

            Raylib.PlayAudioStream(m_stream);
            m_open = true;
            reason = string.Empty;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            reason = e.Message.ReplaceLineEndings(" ").Trim();
            return false;
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    public unsafe void Submit(ReadOnlySpan<short> chunk)
    {
        if (!m_open)
        {
            return;
        }

        fixed (short* data = chunk)
        {
            // Raylib counts frames, and in mono one frame is one sample, so the span's length fits
            // unchanged.
            Raylib.UpdateAudioStream(m_stream, data, chunk.Length);
        }
    }

    public void Dispose()
    {
        if (!m_open)
        {
            return;
        }

        m_open = false;
        Raylib.UnloadAudioStream(m_stream);
        Raylib.CloseAudioDevice();
    }
}
