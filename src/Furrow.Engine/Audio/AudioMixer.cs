using Furrow.Engine.Randomness;

namespace Furrow.Engine.Audio;

/// <summary>
/// Mixes the effects' voices and two music slots (for cross-fades) into mono samples at
/// <see cref="SampleRate"/>. Two buses: effects and music, each with a gain the mixer slides to its
/// target, so that switches, volumes and ducking never click. A soft limiter keeps the sum under full
/// scale. Everything is made at construction: mixing allocates nothing.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 44100;

    /// <summary>Effect and loop voices that can sound at once.</summary>
    public const int VoiceCount = 48;

    private const int Block = 512;

    // A bus gain crosses its whole range in a quarter second: quick enough for a switch, smooth enough for ducking.
    private const float BusSlew = 1f / (0.25f * SampleRate);

    // Above this the limiter bends the signal softly toward full scale; below it the mix passes untouched.
    private const float LimiterKnee = 0.8f;

    private readonly Voice[] m_voices = new Voice[VoiceCount];
    private readonly MusicSlot[] m_slots = new MusicSlot[2];
    private readonly float[] m_effects = new float[Block];
    private readonly float[] m_music = new float[Block];

    // The mixer's own generator: the music's order must not draw from the game's, or recording and
    // seeded runs would depend on whether sound is on.
    private readonly EngineRandom m_random = new(0x5EED);
    private float m_effectsGain;
    private float m_musicGain;

    /// <summary>The level the effects bus slides to (switch, volume and mute already applied).</summary>
    public float EffectsTarget { get; set; } = 1f;

    /// <summary>The level the music bus slides to (switch, volume, mute and ducking already applied).</summary>
    public float MusicTarget { get; set; } = 1f;

    /// <summary>
    /// Whether a track whose segments are still being made holds the mix until they are (a file written
    /// at the game's clock must not depend on how fast the machine made them); otherwise the music comes
    /// in late and the frame does not wait.
    /// </summary>
    public bool WaitForMusic { get; set; }

    /// <summary>While paused the mixer plays silence and its voices stay where they are.</summary>
    public bool Paused { get; set; }

    /// <summary>The largest absolute sample the limiter let out so far (for checks of the levels).</summary>
    public float PeakOut { get; private set; }

    /// <summary>Samples the limiter had to bend so far.</summary>
    public long LimitedSamples { get; private set; }

    /// <summary>Effect and loop voices sounding now.</summary>
    public int ActiveVoices
    {
        get
        {
            var n = 0;
            foreach (ref readonly var v in m_voices.AsSpan())
            {
                n += v.Clip is null ? 0 : 1;
            }

            return n;
        }
    }

    /// <summary>The music track fading in or playing (none when the music stopped).</summary>
    public MusicTrack? CurrentTrack => m_slots[0].Target > 0f ? m_slots[0].Track : m_slots[1].Target > 0f ? m_slots[1].Track : null;

    /// <summary>Copies of the sound <paramref name="sound"/> (its table index) sounding now.</summary>
    public int CountVoices(int sound)
    {
        var n = 0;
        foreach (ref readonly var v in m_voices.AsSpan())
        {
            n += v.Clip is not null && v.Sound == sound ? 1 : 0;
        }

        return n;
    }

    /// <summary>Starts a voice (rising from silence over <paramref name="fadeIn"/> seconds when given); false when every voice is busy.</summary>
    public bool Start(AudioClip clip, int sound, float gain, float pitch, bool loop, float fadeIn = 0f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        for (var i = 0; i < m_voices.Length; i++)
        {
            ref var v = ref m_voices[i];
            if (v.Clip is null)
            {
                v = new Voice
                {
                    Clip = clip,
                    Sound = sound,
                    Gain = gain,
                    Step = pitch * clip.SampleRate / (double)SampleRate,
                    Loop = loop,
                    Fade = fadeIn > 0f ? 0f : 1f,
                    FadeStep = fadeIn > 0f ? 1f / (fadeIn * SampleRate) : 0f,
                };
                return true;
            }
        }

        return false;
    }

    /// <summary>Fades out, over <paramref name="seconds"/>, every voice of the sound <paramref name="sound"/>.</summary>
    public void FadeOut(int sound, float seconds)
    {
        var step = -1f / MathF.Max(1f, seconds * SampleRate);
        foreach (ref var v in m_voices.AsSpan())
        {
            if (v.Clip is not null && v.Sound == sound)
            {
                v.FadeStep = step;
            }
        }
    }

    /// <summary>
    /// Cross-fades to <paramref name="track"/> (none: the music fades out) over <paramref name="seconds"/>;
    /// asking for the track already playing changes nothing.
    /// </summary>
    public void SetMusic(MusicTrack? track, float seconds)
    {
        var rate = 1f / MathF.Max(1f, seconds * SampleRate);
        ref var a = ref m_slots[0];
        ref var b = ref m_slots[1];
        ref var live = ref a.Target > 0f ? ref a : ref b;
        ref var other = ref a.Target > 0f ? ref b : ref a;
        if (live.Target > 0f && ReferenceEquals(live.Track, track))
        {
            return;
        }

        live.Target = 0f;
        live.Rate = rate;
        if (track is null)
        {
            return;
        }

        if (ReferenceEquals(other.Track, track) && other.Gain > 0f)
        {
            // Back to the track that is still fading out: it comes back up from where it is.
            other.Target = 1f;
            other.Rate = rate;
            return;
        }

        other = new MusicSlot { Track = track, Target = 1f, Rate = rate, Segment = 0, Tail = -1 };
    }

    /// <summary>Mixes the next <paramref name="output"/>.Length samples.</summary>
    public void Render(Span<float> output)
    {
        while (output.Length > 0)
        {
            var n = Math.Min(Block, output.Length);
            RenderBlock(output[..n]);
            output = output[n..];
        }
    }

    /// <summary>Lets <paramref name="samples"/> pass unheard: voices move on and end as if they were mixed (the music waits).</summary>
    public void Advance(long samples)
    {
        if (Paused || samples <= 0)
        {
            return;
        }

        foreach (ref var v in m_voices.AsSpan())
        {
            if (v.Clip is null)
            {
                continue;
            }

            if (v.FadeStep < 0f && (v.Fade += v.FadeStep * samples) <= 0f)
            {
                v = default;
                continue;
            }

            if (v.FadeStep > 0f && (v.Fade += v.FadeStep * samples) >= 1f)
            {
                (v.Fade, v.FadeStep) = (1f, 0f);
            }

            v.Position += v.Step * samples;
            var length = v.Clip.Samples.Length;
            if (v.Loop)
            {
                v.Position %= length;
            }
            else if (v.Position >= length)
            {
                v = default;
            }
        }

        foreach (ref var s in m_slots.AsSpan())
        {
            if (s.Track is not null)
            {
                s.Gain = MoveTowards(s.Gain, s.Target, s.Rate * samples);
                if (s.Gain <= 0f && s.Target <= 0f)
                {
                    s = default;
                }
            }
        }

        m_effectsGain = MoveTowards(m_effectsGain, EffectsTarget, BusSlew * samples);
        m_musicGain = MoveTowards(m_musicGain, MusicTarget, BusSlew * samples);
    }

    private void RenderBlock(Span<float> output)
    {
        if (Paused)
        {
            output.Clear();
            return;
        }

        var n = output.Length;
        var effects = m_effects.AsSpan(0, n);
        var music = m_music.AsSpan(0, n);
        effects.Clear();
        music.Clear();
        foreach (ref var v in m_voices.AsSpan())
        {
            if (v.Clip is not null)
            {
                MixVoice(ref v, effects);
            }
        }

        foreach (ref var s in m_slots.AsSpan())
        {
            if (s.Track is not null)
            {
                MixSlot(ref s, music);
            }
        }

        var fx = m_effectsGain;
        var mu = m_musicGain;
        var fxTarget = EffectsTarget;
        var muTarget = MusicTarget;
        var peak = PeakOut;
        for (var i = 0; i < n; i++)
        {
            fx = MoveTowards(fx, fxTarget, BusSlew);
            mu = MoveTowards(mu, muTarget, BusSlew);
            var x = (effects[i] * fx) + (music[i] * mu);
            var a = MathF.Abs(x);
            if (a > LimiterKnee)
            {
                // Soft knee: the excess is squeezed into the last fifth of the range and never reaches 1.
                a = LimiterKnee + ((1f - LimiterKnee) * MathF.Tanh((a - LimiterKnee) / (1f - LimiterKnee)) * 0.98f);
                x = MathF.CopySign(a, x);
                LimitedSamples++;
            }

            peak = MathF.Max(peak, a);
            output[i] = x;
        }

        PeakOut = peak;
        m_effectsGain = fx;
        m_musicGain = mu;
    }

    private static void MixVoice(ref Voice v, Span<float> buffer)
    {
        var samples = v.Clip!.Samples;
        var length = samples.Length;
        var pos = v.Position;
        var step = v.Step;
        var fade = v.Fade;
        var fadeStep = v.FadeStep;
        var gain = v.Gain;
        for (var i = 0; i < buffer.Length; i++)
        {
            var i0 = (int)pos;
            if (v.Loop && i0 >= length - 1)
            {
                // A loop's last sample repeats its first: the read wraps onto the start.
                pos -= length - 1;
                i0 = (int)pos;
            }
            else if (i0 >= length)
            {
                v = default;
                return;
            }

            var frac = (float)(pos - i0);
            var a = samples[i0];
            var b = i0 + 1 < length ? samples[i0 + 1] : a;
            buffer[i] += (a + ((b - a) * frac)) * gain * fade;
            pos += step;
            if (fadeStep < 0f && (fade += fadeStep) <= 0f)
            {
                v = default;
                return;
            }

            if (fadeStep > 0f && (fade += fadeStep) >= 1f)
            {
                (fade, fadeStep) = (1f, 0f);
            }
        }

        v.Position = pos;
        v.Fade = fade;
        v.FadeStep = fadeStep;
    }

    private void MixSlot(ref MusicSlot s, Span<float> buffer)
    {
        if (!s.Track!.IsReady && !WaitForMusic)
        {
            // Still being made on its thread: the music begins as soon as it is there.
            s.Track.Prepare();
            s.Gain = MoveTowards(s.Gain, s.Target, s.Rate * buffer.Length);
            if (s.Gain <= 0f && s.Target <= 0f)
            {
                s = default;
            }

            return;
        }

        var segments = s.Track.Segments;
        var gain = s.Gain;
        var target = s.Target;
        var rate = s.Rate;
        var done = 0;
        while (done < buffer.Length)
        {
            var clip = segments[s.Segment];
            var step = clip.SampleRate / (double)SampleRate;
            var untilBody = (int)Math.Ceiling((clip.BodyLength - s.Position) / step);
            var count = Math.Clamp(untilBody, 0, buffer.Length - done);
            var span = buffer.Slice(done, count);
            var g = gain;
            MixMusic(clip, ref s.Position, step, span, ref g, target, rate);
            if (s.Tail >= 0)
            {
                var tailClip = segments[s.Tail];
                var tg = gain;
                if (!MixMusic(tailClip, ref s.TailPosition, tailClip.SampleRate / (double)SampleRate, span, ref tg, target, rate))
                {
                    s.Tail = -1;
                }
            }

            gain = g;
            done += count;
            if (s.Position >= clip.BodyLength - 1e-9)
            {
                // The phrase's body is over: the next one starts now, this one rings out as the tail.
                s.Tail = s.Segment;
                s.TailPosition = s.Position;
                s.Position -= clip.BodyLength;
                s.Segment = NextSegment(segments.Length, s.Segment, s.Previous);
                s.Previous = s.Tail;
            }
        }

        s.Gain = gain;
        if (s.Gain <= 0f && s.Target <= 0f)
        {
            s = default;
        }
    }

    /// <summary>Adds a stretch of a music clip with the slot's fading gain; false when the clip ended.</summary>
    private static bool MixMusic(AudioClip clip, ref double position, double step, Span<float> buffer, ref float gain, float target, float rate)
    {
        var samples = clip.Samples;
        var length = samples.Length;
        var pos = position;
        for (var i = 0; i < buffer.Length; i++)
        {
            var i0 = (int)pos;
            if (i0 >= length)
            {
                position = pos;
                return false;
            }

            gain = MoveTowards(gain, target, rate);
            var frac = (float)(pos - i0);
            var a = samples[i0];
            var b = i0 + 1 < length ? samples[i0 + 1] : a;
            buffer[i] += (a + ((b - a) * frac)) * gain;
            pos += step;
        }

        position = pos;
        return true;
    }

    /// <summary>Any segment but the one just played and the one before it, so phrases do not fall into a short cycle.</summary>
    private int NextSegment(int count, int current, int previous)
    {
        if (count <= 1)
        {
            return 0;
        }

        for (var attempt = 0; attempt < 8; attempt++)
        {
            var next = m_random.Range(0, count);
            if (next != current && (count < 3 || next != previous))
            {
                return next;
            }
        }

        return (current + 1) % count;
    }

    private static float MoveTowards(float value, float target, float maxDelta) =>
        value < target ? MathF.Min(value + maxDelta, target) : MathF.Max(value - maxDelta, target);

    private struct Voice
    {
        public AudioClip? Clip;
        public int Sound;
        public double Position;
        public double Step;
        public float Gain;
        public float Fade;
        public float FadeStep;
        public bool Loop;
    }

    private struct MusicSlot
    {
        public MusicTrack? Track;
        public int Segment;
        public int Previous;
        public double Position;
        public int Tail;
        public double TailPosition;
        public float Gain;
        public float Target;
        public float Rate;
    }
}
