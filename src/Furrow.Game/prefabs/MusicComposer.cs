using Furrow.Engine.Audio;
using Furrow.Engine.Randomness;

/// <summary>
/// Writes and plays the game's music: a track is a set of eight-bar phrases, each on its own chord
/// progression with its own melody (a two-bar motif, its answer, a new idea, a cadence), some with the
/// melody resting so the ear gets a breath. The mixer chains them in a changing order, so an hour of
/// play does not hear the same sequence twice. Soft instruments only: a sine bass, a triangle pad, a
/// plucked arpeggio, a marimba or flute lead, a light shaker; a room reverb over all.
/// </summary>
public static class MusicComposer
{
    /// <summary>The rate music is made at: soft instruments need no more, and it halves the memory.</summary>
    public const int SampleRate = 22050;

    private const float Tail = 2.5f;

    public static readonly MusicStyle Menu = new("menu", Tempo: 72, Tonic: 53, Phrases: 6, Seed: 101, Lead: MusicLead.Flute, Arpeggio: true, Shaker: false, Minor: false);

    public static readonly MusicStyle Play = new("play", Tempo: 84, Tonic: 60, Phrases: 10, Seed: 202, Lead: MusicLead.Marimba, Arpeggio: true, Shaker: true, Minor: false);

    public static readonly MusicStyle Rain = new("rain", Tempo: 64, Tonic: 57, Phrases: 4, Seed: 303, Lead: MusicLead.Flute, Arpeggio: false, Shaker: false, Minor: true);

    // Chord roots as scale degrees (0 = tonic), one per bar, for two bars at a time repeated over eight.
    private static readonly int[][] s_progressions =
    [
        [0, 5, 3, 4], [0, 3, 5, 4], [5, 3, 0, 4], [3, 0, 4, 5], [0, 2, 3, 3], [1, 4, 0, 0], [0, 4, 5, 3], [3, 4, 2, 5],
    ];

    // Rhythms of one bar in eighth notes; 0 is an eighth of rest.
    private static readonly int[][] s_rhythms =
    [
        [2, 2, 2, 2], [3, 1, 2, 2], [4, 2, 2], [2, 2, 4], [1, 1, 2, 4], [6, 2], [2, 1, 1, 4], [2, 0, 0, 2, 2], [3, 3, 2],
    ];

    private static readonly int[] s_major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] s_minor = [0, 2, 3, 5, 7, 8, 10];

    /// <summary>The segments of a style's track, made in parallel, levelled together.</summary>
    public static AudioClip[] Compose(MusicStyle style)
    {
        ArgumentNullException.ThrowIfNull(style);
        var clips = new AudioClip[style.Phrases];
        var builders = new SoundBuilder[style.Phrases];
        Parallel.For(0, style.Phrases, i => builders[i] = Phrase(style, i));
        var peak = 0f;
        foreach (var b in builders)
        {
            foreach (var s in b.Samples)
            {
                peak = MathF.Max(peak, MathF.Abs(s));
            }
        }

        var bar = 240f / style.Tempo;
        for (var i = 0; i < clips.Length; i++)
        {
            builders[i].Scale(peak > 0f ? 0.9f / peak : 1f);
            clips[i] = builders[i].ToClip(style.Id + "_" + i, bodySeconds: bar * 8f);
        }

        return clips;
    }

    private static SoundBuilder Phrase(MusicStyle style, int index)
    {
        var random = new EngineRandom(style.Seed + (index * 7919));
        var beat = 60f / style.Tempo;
        var bar = beat * 4f;
        var b = new SoundBuilder((bar * 8f) + Tail, SampleRate, seed: style.Seed + index);
        var scale = style.Minor ? s_minor : s_major;
        var progression = s_progressions[(index + (style.Seed % 3)) % s_progressions.Length];

        // The first phrase opens the track; every third one rests the melody, so the ear gets a breath.
        var withLead = index % 3 != 2;
        var withArpeggio = style.Arpeggio && index % 2 == 0;
        var leadPitch = style.Tonic + 12 + scale[2];
        var motif = Motif(random);
        for (var barIndex = 0; barIndex < 8; barIndex++)
        {
            var t0 = barIndex * bar;
            var degree = progression[barIndex % 4];
            if (barIndex == 7 && index % 2 == 1)
            {
                degree = 4; // a half cadence now and then, leaning into the next phrase
            }

            var chord = Chord(style, scale, degree);
            Pad(b, t0, bar, chord);
            Bass(b, t0, beat, chord[0] - 12, chord[2] - 12);
            if (withArpeggio)
            {
                Arpeggio(b, t0, beat, chord, index / 2, random);
            }

            if (style.Shaker)
            {
                for (var e = 1; e < 8; e += 2)
                {
                    b.Noise(t0 + (e * beat / 2f), 0.06f, 0.05f + (random.Value * 0.02f), 5000f, 11000f, attack: 0.004f, decay: 0.018f);
                }
            }

            if (withLead)
            {
                // Now and then the other instrument takes the tune, so a long session hears both colours.
                var lead = index % 4 == 3 ? (style.Lead == MusicLead.Flute ? MusicLead.Marimba : MusicLead.Flute) : style.Lead;
                // Bars 1-2 the motif, 3-4 its answer on the new chords, 5-6 a fresh idea, 7-8 a cadence.
                var rhythm = barIndex switch
                {
                    < 4 => motif[barIndex % 2],
                    < 6 => s_rhythms[random.Range(0, s_rhythms.Length)],
                    6 => s_rhythms[random.Range(0, 4)],
                    _ => [6, 2],
                };
                leadPitch = Lead(b, style, lead, scale, t0, beat, rhythm, chord, leadPitch, barIndex == 7, random);
            }
        }

        return b.Reverb(0.65f, 0.28f, damping: 0.5f);
    }

    private static int[][] Motif(EngineRandom random) => [s_rhythms[random.Range(0, s_rhythms.Length)], s_rhythms[random.Range(0, s_rhythms.Length)]];

    /// <summary>A triad on a scale degree, as MIDI notes around the tonic.</summary>
    private static int[] Chord(MusicStyle style, int[] scale, int degree)
    {
        var notes = new int[3];
        for (var i = 0; i < 3; i++)
        {
            var d = degree + (i * 2);
            notes[i] = style.Tonic + scale[d % 7] + (12 * (d / 7));
        }

        return notes;
    }

    private static void Pad(SoundBuilder b, float t0, float bar, int[] chord)
    {
        foreach (var n in chord)
        {
            var f = Hz(n);
            b.Tone(t0, bar + 0.6f, f, f, 0.05f, Waveform.Triangle, attack: 0.5f, decay: 3f);
            b.Tone(t0, bar + 0.6f, f * 1.004f, f * 1.004f, 0.035f, Waveform.Sine, attack: 0.6f, decay: 3f);
        }
    }

    private static void Bass(SoundBuilder b, float t0, float beat, int root, int fifth)
    {
        b.Fm(t0, beat * 2.2f, Hz(root), 1f, 0.6f, 0.15f, 0.3f, attack: 0.01f, decay: 0.9f);
        b.Fm(t0 + (beat * 2f), beat * 2.2f, Hz(fifth), 1f, 0.5f, 0.15f, 0.22f, attack: 0.01f, decay: 0.8f);
    }

    private static void Arpeggio(SoundBuilder b, float t0, float beat, int[] chord, int variant, EngineRandom random)
    {
        // Three shapes of the broken chord, one per phrase in turn.
        ReadOnlySpan<int> orders = [0, 1, 2, 1, 0, 2, 1, 2, 0, 2, 1, 2, 0, 2, 1, 0, 2, 1, 0, 1, 2, 1, 0, 1];
        var order = orders.Slice(8 * (variant % 3), 8);
        for (var e = 0; e < 8; e++)
        {
            if (e % 4 == 3 && random.Value < 0.4f)
            {
                continue;
            }

            var n = chord[order[e]] + 12;
            b.Pluck(t0 + (e * beat / 2f), beat * 1.6f, Hz(n), 0.09f, brightness: 0.25f, decay: 0.5f);
        }
    }

    /// <summary>One bar of melody: chord tones on strong notes, steps between, ending on the tonic at a cadence.</summary>
    private static int Lead(SoundBuilder b, MusicStyle style, MusicLead lead, int[] scale, float t0, float beat, int[] rhythm, int[] chord, int pitch, bool cadence, EngineRandom random)
    {
        var at = t0;
        for (var i = 0; i < rhythm.Length; i++)
        {
            var eighths = rhythm[i];
            if (eighths == 0)
            {
                at += beat / 2f;
                continue;
            }

            var strong = i == 0 || eighths >= 4;
            if (cadence && i == rhythm.Length - 1)
            {
                pitch = Nearest(style.Tonic + 12, pitch, 12);
            }
            else if (strong)
            {
                pitch = NearestChordTone(chord, pitch);
            }
            else
            {
                pitch = Step(style, scale, pitch, random.Range(0, 2) == 0 ? -1 : 1);
            }

            pitch = Math.Clamp(pitch, style.Tonic + 7, style.Tonic + 24);
            var length = eighths * beat / 2f;
            var f = Hz(pitch);
            if (lead == MusicLead.Marimba)
            {
                b.Fm(at, length + 0.4f, f, 4f, 1.4f, 0.03f, 0.22f, attack: 0.002f, decay: 0.3f);
                b.Tone(at, length + 0.3f, f, f, 0.08f, Waveform.Sine, attack: 0.002f, decay: 0.35f);
            }
            else
            {
                b.Tone(at, length + 0.15f, f, f, 0.16f, Waveform.Sine, attack: 0.06f, decay: 1.5f, vibrato: 0.005f);
                b.Tone(at, length + 0.15f, f * 2f, f * 2f, 0.025f, Waveform.Sine, attack: 0.08f, decay: 1f);
                b.Noise(at, 0.08f, 0.012f, 1500f, 4000f, attack: 0.03f, decay: 0.04f);
            }

            at += length;
        }

        return pitch;
    }

    private static int NearestChordTone(int[] chord, int pitch)
    {
        var best = pitch;
        var bestDistance = int.MaxValue;
        foreach (var n in chord)
        {
            for (var octave = -12; octave <= 24; octave += 12)
            {
                var c = n + octave;
                var d = Math.Abs(c - pitch);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = c;
                }
            }
        }

        return best;
    }

    private static int Nearest(int note, int pitch, int octave) => note + (octave * (int)MathF.Round((pitch - note) / (float)octave));

    /// <summary>The next scale note up or down from <paramref name="pitch"/>.</summary>
    private static int Step(MusicStyle style, int[] scale, int pitch, int direction)
    {
        for (var p = pitch + direction; Math.Abs(p - pitch) <= 3; p += direction)
        {
            var pc = (((p - style.Tonic) % 12) + 12) % 12;
            if (Array.IndexOf(scale, pc) >= 0)
            {
                return p;
            }
        }

        return pitch;
    }

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
}
