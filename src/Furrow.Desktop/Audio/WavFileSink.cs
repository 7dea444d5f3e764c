using System.Buffers.Binary;
using Furrow.Engine.Audio;

namespace Furrow.Desktop.Audio;

/// <summary>
/// Writes the game's mix to a WAV file (16-bit mono at the mixer's rate) as it is played; the header's
/// lengths are filled in when the file is closed.
/// </summary>
public sealed class WavFileSink : IAudioSink, IDisposable
{
    private const int HeaderBytes = 44;
    private readonly FileStream m_file;
    private readonly byte[] m_buffer = new byte[8192];
    private long m_samples;
    private bool m_closed;

    private WavFileSink(FileStream file)
    {
        m_file = file;
        WriteHeader(0);
    }

    public string Path => m_file.Name;

    /// <summary>Samples written so far.</summary>
    public long Samples => m_samples;

    /// <summary>Creates (or replaces) the file; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot be written.</summary>
    public static WavFileSink Create(string path) => new(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read));

    public void Write(ReadOnlySpan<float> samples)
    {
        if (m_closed)
        {
            return;
        }

        while (samples.Length > 0)
        {
            var n = Math.Min(samples.Length, m_buffer.Length / 2);
            for (var i = 0; i < n; i++)
            {
                var v = (short)Math.Clamp(MathF.Round(samples[i] * short.MaxValue), short.MinValue, short.MaxValue);
                BinaryPrimitives.WriteInt16LittleEndian(m_buffer.AsSpan(i * 2), v);
            }

            m_file.Write(m_buffer, 0, n * 2);
            m_samples += n;
            samples = samples[n..];
        }
    }

    public void Dispose()
    {
        if (m_closed)
        {
            return;
        }

        m_closed = true;
        m_file.Position = 0;
        WriteHeader(m_samples);
        m_file.Dispose();
    }

    private void WriteHeader(long samples)
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        var data = (uint)Math.Min(uint.MaxValue - HeaderBytes, samples * 2);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], data + HeaderBytes - 8);
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 1); // mono
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], AudioMixer.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], AudioMixer.SampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
        m_file.Write(h);
    }
}
