using Furrow.Engine.Randomness;

namespace Furrow.Engine.Audio;

/// <summary>
/// Synthesises a sound into a buffer of mono samples: tones with pitch glides, frequency-modulated
/// bells, plucked strings, filtered noise, then echo, reverb, a seamless loop point and a peak level.
/// Times are in seconds from the buffer's start, levels linear. Used once per sound, when it is made; the
/// noise comes from its own seeded generator, so a sound is the same every time it is made.
/// </summary>
public sealed class SoundBuilder
{
    private const float TwoPi = MathF.PI * 2f;
    private readonly EngineRandom m_random;

    public SoundBuilder(float seconds, int sampleRate = AudioMixer.SampleRate, int seed = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        SampleRate = sampleRate;
        Samples = new float[Math.Max(2, (int)MathF.Ceiling(seconds * sampleRate))];
        m_random = new EngineRandom(seed);
    }

    public int SampleRate { get; }

    public float[] Samples { get; }

    public float Seconds => Samples.Length / (float)SampleRate;

    /// <summary>
    /// A tone gliding from <paramref name="from"/> to <paramref name="to"/> Hz (exponentially), rising
    /// over <paramref name="attack"/>, then decaying with the time constant <paramref name="decay"/>
    /// (infinity holds it), and fading out over the last 10 ms.
    /// </summary>
    public SoundBuilder Tone(float start, float duration, float from, float to, float gain, Waveform wave = Waveform.Sine, float attack = 0.005f, float decay = float.PositiveInfinity, float vibrato = 0f)
    {
        var (first, count) = Range(start, duration);
        var phase = 0f;
        var ratio = to / from;
        var glide = MathF.Abs(ratio - 1f) > 1e-4f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var f = glide ? from * MathF.Pow(ratio, count > 1 ? i / (float)(count - 1) : 0f) : from;
            if (vibrato > 0f)
            {
                f *= 1f + (vibrato * MathF.Sin(TwoPi * 5.2f * t) * MathF.Min(1f, t * 2f));
            }

            phase += f / SampleRate;
            phase -= MathF.Floor(phase);
            Samples[first + i] += Shape(wave, phase) * gain * Envelope(t, duration, attack, decay);
        }

        return this;
    }

    /// <summary>
    /// A frequency-modulated tone: a carrier at <paramref name="frequency"/> modulated at
    /// <paramref name="ratio"/> times it, with an index that falls from <paramref name="index"/> with the
    /// time constant <paramref name="brightDecay"/>: bells, marimbas, coins, wood.
    /// </summary>
    public SoundBuilder Fm(float start, float duration, float frequency, float ratio, float index, float brightDecay, float gain, float attack = 0.002f, float decay = 0.3f)
    {
        var (first, count) = Range(start, duration);
        var carrier = 0f;
        var modulator = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            carrier += frequency / SampleRate;
            modulator += frequency * ratio / SampleRate;
            carrier -= MathF.Floor(carrier);
            modulator -= MathF.Floor(modulator);
            var depth = index * MathF.Exp(-t / brightDecay);
            var x = MathF.Sin((TwoPi * carrier) + (depth * MathF.Sin(TwoPi * modulator)));
            Samples[first + i] += x * gain * Envelope(t, duration, attack, decay);
        }

        return this;
    }

    /// <summary>A plucked string (Karplus-Strong) at <paramref name="frequency"/>; <paramref name="brightness"/> 0 to 1.</summary>
    public SoundBuilder Pluck(float start, float duration, float frequency, float gain, float brightness = 0.5f, float decay = 1f)
    {
        var (first, count) = Range(start, duration);
        var period = Math.Max(2, (int)MathF.Round(SampleRate / frequency));
        Span<float> line = period <= 2048 ? stackalloc float[period] : new float[period];
        var lowpass = 0f;
        for (var i = 0; i < period; i++)
        {
            // A softened burst: bright noise for a bright pluck, smoothed noise for a mellow one.
            var n = (m_random.Value * 2f) - 1f;
            lowpass += (n - lowpass) * (0.15f + (0.85f * brightness));
            line[i] = lowpass;
        }

        // Each pass round the string averages two neighbours (a gentle low-pass) and loses a little:
        // a mellow pluck loses its highs sooner.
        var loss = 0.5f * (0.998f - (0.006f * (1f - brightness)));
        var index = 0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var next = (index + 1) % period;
            var y = line[index];
            line[index] = (y + line[next]) * loss;
            index = next;
            Samples[first + i] += y * gain * Envelope(t, duration, 0.001f, decay);
        }

        return this;
    }

    /// <summary>
    /// Noise between <paramref name="lowHz"/> and <paramref name="highHz"/> (one-pole filters; the high
    /// cut glides to <paramref name="highEndHz"/> when given), with the same envelope as a tone.
    /// </summary>
    public SoundBuilder Noise(float start, float duration, float gain, float lowHz, float highHz, float attack = 0.002f, float decay = float.PositiveInfinity, float? highEndHz = null)
    {
        var (first, count) = Range(start, duration);
        var low = 0f;
        var band = 0f;
        var highPole = Pole(lowHz);
        var end = highEndHz ?? highHz;
        var glide = MathF.Abs(end - highHz) > 1e-3f;
        var pole = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            if (glide || i == 0)
            {
                pole = Pole(highHz * MathF.Pow(end / highHz, count > 1 ? i / (float)(count - 1) : 0f));
            }

            var n = (m_random.Value * 2f) - 1f;
            band += (n - band) * pole;
            low += (band - low) * highPole;
            Samples[first + i] += (band - low) * gain * Envelope(t, duration, attack, decay);
        }

        return this;
    }

    /// <summary>A small room (four combs and two all-passes): <paramref name="size"/> 0 to 1, <paramref name="mix"/> the wet share.</summary>
    public SoundBuilder Reverb(float size, float mix, float damping = 0.4f)
    {
        ReadOnlySpan<float> combTimes = [0.0297f, 0.0371f, 0.0411f, 0.0437f];
        var dry = (float[])Samples.Clone();
        var wet = new float[Samples.Length];
        var feedback = 0.7f + (0.27f * Math.Clamp(size, 0f, 1f));
        foreach (var time in combTimes)
        {
            var line = new float[Math.Max(1, (int)(time * SampleRate * (0.6f + (0.8f * size))))];
            var index = 0;
            var store = 0f;
            for (var i = 0; i < dry.Length; i++)
            {
                var y = line[index];
                store = (y * (1f - damping)) + (store * damping);
                line[index] = dry[i] + (store * feedback);
                index = (index + 1) % line.Length;
                wet[i] += y * 0.25f;
            }
        }

        ReadOnlySpan<float> allpassTimes = [0.005f, 0.0017f];
        foreach (var time in allpassTimes)
        {
            var line = new float[Math.Max(1, (int)(time * SampleRate))];
            var index = 0;
            for (var i = 0; i < wet.Length; i++)
            {
                var delayed = line[index];
                var x = wet[i];
                line[index] = x + (delayed * 0.5f);
                wet[i] = delayed - (x * 0.5f);
                index = (index + 1) % line.Length;
            }
        }

        for (var i = 0; i < Samples.Length; i++)
        {
            Samples[i] = (dry[i] * (1f - (mix * 0.5f))) + (wet[i] * mix);
        }

        return this;
    }

    /// <summary>
    /// Makes the sound loop without a seam: its last <paramref name="seconds"/> are blended into its start
    /// and cut off, so that the end runs into the start.
    /// </summary>
    public SoundBuilder Loopable(float seconds)
    {
        var n = Math.Min(Samples.Length / 2, (int)(seconds * SampleRate));
        var length = Samples.Length - n;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n;
            // Equal-power blend keeps the loudness steady through the seam.
            Samples[i] = (Samples[i] * MathF.Sin(t * MathF.PI / 2f)) + (Samples[length + i] * MathF.Cos(t * MathF.PI / 2f));
        }

        LoopLength = length;
        return this;
    }

    /// <summary>The length the sound loops over, once <see cref="Loopable"/> cut it (else all of it).</summary>
    public int? LoopLength { get; private set; }

    /// <summary>Scales the sound so that its largest sample is <paramref name="peak"/>.</summary>
    public SoundBuilder Normalize(float peak)
    {
        var max = 0f;
        foreach (var s in Samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        if (max > 0f)
        {
            Scale(peak / max);
        }

        return this;
    }

    public SoundBuilder Scale(float gain)
    {
        for (var i = 0; i < Samples.Length; i++)
        {
            Samples[i] *= gain;
        }

        return this;
    }

    /// <summary>The sound as a clip; a looped one ends at its loop length, a music segment's body ends at <paramref name="bodySeconds"/>.</summary>
    public AudioClip ToClip(string id, float? bodySeconds = null)
    {
        var samples = LoopLength is { } loop ? Samples.AsSpan(0, loop).ToArray() : Samples;
        if (LoopLength is not null)
        {
            // The mixer reads one sample past a position: the loop's last sample leads into its first.
            Array.Resize(ref samples, samples.Length + 1);
            samples[^1] = samples[0];
        }

        return new AudioClip(id, samples, SampleRate, bodySeconds is { } body ? (int)Math.Round(body * SampleRate) : null);
    }

    /// <summary>Rise, exponential decay, and a 10 ms fade at the end so nothing clicks.</summary>
    private static float Envelope(float t, float duration, float attack, float decay)
    {
        var level = attack > 0f && t < attack ? t / attack : 1f;
        if (float.IsFinite(decay))
        {
            level *= MathF.Exp(-MathF.Max(0f, t - attack) / decay);
        }

        var left = duration - t;
        return left < 0.01f ? level * MathF.Max(0f, left / 0.01f) : level;
    }

    private static float Shape(Waveform wave, float phase)
    {
        var x = TwoPi * phase;
        return wave switch
        {
            Waveform.Triangle => 1f - (4f * MathF.Abs(phase - 0.5f)),
            Waveform.Square => (MathF.Sin(x) + (MathF.Sin(3f * x) / 3f) + (MathF.Sin(5f * x) / 5f) + (MathF.Sin(7f * x) / 7f)) * 0.95f,
            Waveform.Saw => (MathF.Sin(x) + (MathF.Sin(2f * x) / 2f) + (MathF.Sin(3f * x) / 3f) + (MathF.Sin(4f * x) / 4f) + (MathF.Sin(5f * x) / 5f)) * 0.6f,
            _ => MathF.Sin(x),
        };
    }

    private float Pole(float hz) => 1f - MathF.Exp(-TwoPi * MathF.Min(hz, SampleRate * 0.45f) / SampleRate);

    private (int First, int Count) Range(float start, float duration)
    {
        var first = Math.Clamp((int)(start * SampleRate), 0, Samples.Length);
        var count = Math.Clamp((int)(duration * SampleRate), 0, Samples.Length - first);
        return (first, count);
    }
}
