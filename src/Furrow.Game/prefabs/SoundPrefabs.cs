using System.Collections.Concurrent;
using Furrow.Engine.Audio;

/// <summary>
/// Makes the game's sounds: every effect is synthesised here from tones, bells, plucks and filtered
/// noise (no recorded sound), and the music by <see cref="MusicComposer"/>. A sound is made on its first
/// play and kept for the process: the clips are immutable, so scenes (tests running side by side) share
/// them instead of making them again.
/// </summary>
public static class SoundPrefabs
{
    private const float Peak = 0.9f;

    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> s_clips = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, MusicTrack> s_tracks = new(StringComparer.Ordinal);

    /// <summary>The effects and loops made here, by sound id.</summary>
    public static readonly IReadOnlyDictionary<string, Func<AudioClip>> Effects = new Dictionary<string, Func<AudioClip>>(StringComparer.Ordinal)
    {
        [SoundIds.Seed] = Seed,
        [SoundIds.Water] = Water,
        [SoundIds.Mow] = Mow,
        [SoundIds.Trade] = Trade,
        [SoundIds.LandPay] = LandPay,
        [SoundIds.LandUnlock] = LandUnlock,
        [SoundIds.Pick] = Pick,
        [SoundIds.Build] = Build,
        [SoundIds.MonumentPiece] = MonumentPiece,
        [SoundIds.MonumentFinish] = MonumentFinish,
        [SoundIds.Collect] = Collect,
        [SoundIds.GrangeStore] = GrangeStore,
        [SoundIds.GrangeCollect] = GrangeCollect,
        [SoundIds.Hire] = Hire,
        [SoundIds.Hen] = Hen,
        [SoundIds.Pond] = Pond,
        [SoundIds.SpecialOn] = SpecialOn,
        [SoundIds.SpecialOff] = SpecialOff,
        [SoundIds.PopupOpen] = PopupOpen,
        [SoundIds.PopupClose] = PopupClose,
        [SoundIds.Button] = Button,
        [SoundIds.Refused] = Refused,
        [SoundIds.RainAmbience] = RainAmbience,
    };

    /// <summary>The music tracks made here, by sound id.</summary>
    public static readonly IReadOnlyDictionary<string, Func<AudioClip[]>> Music = new Dictionary<string, Func<AudioClip[]>>(StringComparer.Ordinal)
    {
        [SoundIds.MusicMenu] = () => MusicComposer.Compose(MusicComposer.Menu),
        [SoundIds.MusicPlay] = () => MusicComposer.Compose(MusicComposer.Play),
        [SoundIds.MusicRain] = () => MusicComposer.Compose(MusicComposer.Rain),
    };

    /// <summary>Gives every declared id made here its sound.</summary>
    public static void Register(AudioSystem audio)
    {
        ArgumentNullException.ThrowIfNull(audio);
        foreach (var (id, make) in Effects)
        {
            var lazy = s_clips.GetOrAdd(id, static (_, m) => new Lazy<AudioClip>(m, LazyThreadSafetyMode.ExecutionAndPublication), make);
            audio.Register(id, () => lazy.Value);
        }

        foreach (var (id, make) in Music)
        {
            audio.RegisterMusic(s_tracks.GetOrAdd(id, static (i, m) => new MusicTrack(i, m), make));
        }
    }

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    // A handful of seeds pattering on soil after a soft throw.
    private static AudioClip Seed()
    {
        var b = new SoundBuilder(0.4f, seed: 11);
        b.Noise(0f, 0.16f, 0.35f, 500f, 2500f, attack: 0.03f, decay: 0.05f);
        ReadOnlySpan<float> ticks = [0.08f, 0.12f, 0.15f, 0.2f, 0.24f, 0.3f];
        for (var i = 0; i < ticks.Length; i++)
        {
            b.Noise(ticks[i], 0.04f, 0.7f - (i * 0.08f), 2500f, 9000f, attack: 0.0005f, decay: 0.006f);
            b.Fm(ticks[i], 0.05f, 1800f + (i * 170f), 1.5f, 1.5f, 0.01f, 0.18f, decay: 0.012f);
        }

        return b.Normalize(Peak).ToClip(SoundIds.Seed);
    }

    // A splash: a wash of noise that darkens, and a few bubbles rising.
    private static AudioClip Water()
    {
        var b = new SoundBuilder(0.7f, seed: 12);
        b.Noise(0f, 0.55f, 0.8f, 300f, 6000f, attack: 0.01f, decay: 0.14f, highEndHz: 700f);
        b.Tone(0.06f, 0.08f, 500f, 1100f, 0.25f, decay: 0.03f);
        b.Tone(0.14f, 0.08f, 650f, 1400f, 0.2f, decay: 0.03f);
        b.Tone(0.22f, 0.08f, 560f, 1250f, 0.15f, decay: 0.03f);
        return b.Reverb(0.3f, 0.2f).Normalize(Peak).ToClip(SoundIds.Water);
    }

    // The swish of a harvest stroke, with a leafy rustle behind it.
    private static AudioClip Mow()
    {
        var b = new SoundBuilder(0.4f, seed: 13);
        b.Noise(0f, 0.28f, 0.9f, 900f, 1500f, attack: 0.1f, decay: 0.07f, highEndHz: 7000f);
        b.Noise(0.1f, 0.22f, 0.35f, 2000f, 5000f, attack: 0.01f, decay: 0.05f);
        return b.Normalize(Peak).ToClip(SoundIds.Mow);
    }

    // Two coins clinking on the stall.
    private static AudioClip Trade()
    {
        var b = new SoundBuilder(0.6f, seed: 14);
        b.Fm(0f, 0.5f, Hz(95), 1.41f, 2.2f, 0.05f, 0.5f, decay: 0.14f);
        b.Fm(0.075f, 0.5f, Hz(100), 1.41f, 2.2f, 0.05f, 0.45f, decay: 0.16f);
        b.Noise(0f, 0.02f, 0.3f, 4000f, 12000f, decay: 0.004f);
        return b.Normalize(Peak).ToClip(SoundIds.Trade);
    }

    // One coin of an instalment dropping into the land's price.
    private static AudioClip LandPay()
    {
        var b = new SoundBuilder(0.25f, seed: 15);
        b.Fm(0f, 0.22f, Hz(91), 3.5f, 1.2f, 0.02f, 0.6f, decay: 0.05f);
        return b.Normalize(Peak).ToClip(SoundIds.LandPay);
    }

    // The tile pops up, then a rising chime.
    private static AudioClip LandUnlock()
    {
        var b = new SoundBuilder(1.2f, seed: 16);
        b.Tone(0f, 0.12f, 160f, 520f, 0.8f, attack: 0.003f, decay: 0.05f);
        b.Noise(0f, 0.05f, 0.3f, 200f, 2500f, decay: 0.015f);
        ReadOnlySpan<int> notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            b.Fm(0.08f + (i * 0.07f), 0.8f, Hz(notes[i]), 3f, 1.3f, 0.08f, 0.35f, decay: 0.25f);
        }

        return b.Reverb(0.5f, 0.3f).Normalize(Peak).ToClip(SoundIds.LandUnlock);
    }

    // The pick on stone: a sharp click, a ring of metal and a dull knock.
    private static AudioClip Pick()
    {
        var b = new SoundBuilder(0.35f, seed: 17);
        b.Noise(0f, 0.03f, 0.8f, 2000f, 10000f, attack: 0.0003f, decay: 0.006f);
        b.Fm(0f, 0.3f, 1250f, 2.31f, 3f, 0.02f, 0.35f, attack: 0.0005f, decay: 0.05f);
        b.Tone(0f, 0.12f, 160f, 90f, 0.6f, attack: 0.001f, decay: 0.035f);
        b.Noise(0.005f, 0.1f, 0.3f, 300f, 1800f, decay: 0.03f);
        return b.Normalize(Peak).ToClip(SoundIds.Pick);
    }

    // A stone block set down on the monument.
    private static AudioClip Build()
    {
        var b = new SoundBuilder(0.45f, seed: 18);
        b.Tone(0f, 0.3f, 120f, 65f, 0.9f, attack: 0.002f, decay: 0.08f);
        b.Noise(0f, 0.15f, 0.45f, 150f, 1500f, attack: 0.001f, decay: 0.04f);
        b.Fm(0.01f, 0.2f, 420f, 1.5f, 1.2f, 0.02f, 0.25f, decay: 0.04f);
        return b.Normalize(Peak).ToClip(SoundIds.Build);
    }

    // A piece of the monument is finished: the block's knock under a bright chord.
    private static AudioClip MonumentPiece()
    {
        var b = new SoundBuilder(1.6f, seed: 19);
        b.Tone(0f, 0.35f, 110f, 60f, 0.8f, attack: 0.002f, decay: 0.1f);
        b.Noise(0f, 0.2f, 0.4f, 150f, 1500f, decay: 0.05f);
        ReadOnlySpan<int> notes = [67, 71, 74, 79];
        for (var i = 0; i < notes.Length; i++)
        {
            b.Fm(0.12f + (i * 0.05f), 1.3f, Hz(notes[i]), 2f, 1.5f, 0.15f, 0.3f, attack: 0.004f, decay: 0.5f);
        }

        return b.Reverb(0.6f, 0.35f).Normalize(Peak).ToClip(SoundIds.MonumentPiece);
    }

    // The monument is finished: a brass fanfare that climbs and holds its chord, with a roll under it.
    private static AudioClip MonumentFinish()
    {
        var b = new SoundBuilder(4.2f, seed: 20);
        // (start in eighths of a 120 BPM beat, length in eighths, notes)
        (float At, float Length, int[] Notes)[] score =
        [
            (0f, 1f, [60, 67]), (1f, 1f, [60, 67]), (2f, 1f, [60, 67]), (3f, 3f, [64, 72]),
            (6f, 1f, [62, 69]), (7f, 1f, [64, 71]), (8f, 10f, [60, 64, 67, 72]),
        ];
        const float eighth = 0.25f;
        foreach (var (at, length, notes) in score)
        {
            foreach (var n in notes)
            {
                var d = (length * eighth) + 0.25f;
                b.Tone(at * eighth, d + (length > 4 ? 1f : 0f), Hz(n), Hz(n), 0.22f, Waveform.Saw, attack: 0.03f, decay: length > 4 ? 1.4f : 0.5f, vibrato: length > 4 ? 0.004f : 0f);
                b.Tone(at * eighth, d, Hz(n + 12), Hz(n + 12), 0.05f, Waveform.Sine, attack: 0.02f, decay: 0.4f);
            }
        }

        for (var i = 0; i < 12; i++)
        {
            b.Noise(1.5f + (i * 0.04f), 0.08f, 0.08f + (i * 0.01f), 150f, 900f, decay: 0.03f);
        }

        b.Fm(2f, 2f, Hz(84), 3.5f, 2f, 0.3f, 0.12f, decay: 0.8f);
        return b.Reverb(0.7f, 0.35f).Normalize(Peak).ToClip(SoundIds.MonumentFinish);
    }

    // A collectible reaches the farmer: a short rising blip with a sparkle.
    private static AudioClip Collect()
    {
        var b = new SoundBuilder(0.22f, seed: 21);
        b.Tone(0f, 0.09f, 880f, 1400f, 0.7f, Waveform.Triangle, attack: 0.002f, decay: 0.04f);
        b.Fm(0.03f, 0.18f, 2100f, 2f, 1f, 0.03f, 0.25f, decay: 0.04f);
        return b.Normalize(Peak).ToClip(SoundIds.Collect);
    }

    // A sack dropped into the grange.
    private static AudioClip GrangeStore()
    {
        var b = new SoundBuilder(0.35f, seed: 22);
        b.Tone(0f, 0.22f, 95f, 60f, 0.9f, attack: 0.003f, decay: 0.06f);
        b.Noise(0f, 0.25f, 0.5f, 100f, 900f, attack: 0.004f, decay: 0.06f);
        b.Noise(0.02f, 0.12f, 0.2f, 1500f, 4000f, decay: 0.03f);
        return b.Normalize(Peak).ToClip(SoundIds.GrangeStore);
    }

    // The grange's stock collected: a bright two-bell chime over a rustle.
    private static AudioClip GrangeCollect()
    {
        var b = new SoundBuilder(1f, seed: 23);
        b.Noise(0f, 0.25f, 0.3f, 800f, 5000f, attack: 0.02f, decay: 0.07f);
        b.Fm(0.02f, 0.8f, Hz(88), 1.41f, 2f, 0.06f, 0.45f, decay: 0.2f);
        b.Fm(0.12f, 0.8f, Hz(93), 1.41f, 2f, 0.06f, 0.45f, decay: 0.25f);
        return b.Reverb(0.4f, 0.25f).Normalize(Peak).ToClip(SoundIds.GrangeCollect);
    }

    // A worker hired or upgraded: a cheerful marimba run up to the octave.
    private static AudioClip Hire()
    {
        var b = new SoundBuilder(1.3f, seed: 24);
        ReadOnlySpan<int> notes = [67, 72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            b.Fm(i * 0.09f, last ? 1f : 0.5f, Hz(notes[i]), 4f, 1.8f, 0.03f, 0.45f, decay: last ? 0.35f : 0.15f);
            b.Tone(i * 0.09f, 0.4f, Hz(notes[i] - 12), Hz(notes[i] - 12), 0.12f, Waveform.Triangle, decay: 0.1f);
        }

        return b.Reverb(0.5f, 0.3f).Normalize(Peak).ToClip(SoundIds.Hire);
    }

    // A hen: two short clucks and a longer one, a nasal buzz gliding down.
    private static AudioClip Hen()
    {
        var b = new SoundBuilder(0.7f, seed: 25);
        ReadOnlySpan<(float At, float Length, float From, float To)> clucks =
        [
            (0f, 0.07f, 720f, 560f), (0.13f, 0.07f, 760f, 580f), (0.28f, 0.22f, 900f, 600f),
        ];
        foreach (var (at, length, from, to) in clucks)
        {
            b.Tone(at, length, from, to, 0.35f, Waveform.Saw, attack: 0.008f, decay: length * 0.7f);
            b.Tone(at, length, from * 2f, to * 2f, 0.12f, Waveform.Square, attack: 0.008f, decay: length * 0.5f);
            b.Noise(at, length * 0.6f, 0.1f, 1500f, 3500f, decay: length * 0.3f);
        }

        return b.Normalize(Peak).ToClip(SoundIds.Hen);
    }

    // A lotus flower picked from the pond: two water bloops.
    private static AudioClip Pond()
    {
        var b = new SoundBuilder(0.5f, seed: 26);
        b.Tone(0f, 0.14f, 280f, 900f, 0.8f, attack: 0.004f, decay: 0.05f);
        b.Tone(0.1f, 0.14f, 380f, 1150f, 0.55f, attack: 0.004f, decay: 0.05f);
        b.Noise(0f, 0.2f, 0.15f, 400f, 3000f, decay: 0.05f);
        return b.Reverb(0.3f, 0.25f).Normalize(Peak).ToClip(SoundIds.Pond);
    }

    // The special mode starts: a bright sweep up.
    private static AudioClip SpecialOn()
    {
        var b = new SoundBuilder(1.2f, seed: 27);
        b.Noise(0f, 0.7f, 0.35f, 600f, 1200f, attack: 0.5f, decay: 0.15f, highEndHz: 9000f);
        b.Tone(0f, 0.7f, 220f, 880f, 0.3f, Waveform.Saw, attack: 0.4f, decay: 0.3f);
        ReadOnlySpan<int> notes = [79, 83, 86, 91];
        for (var i = 0; i < notes.Length; i++)
        {
            b.Fm(0.45f + (i * 0.06f), 0.6f, Hz(notes[i]), 3f, 1.2f, 0.05f, 0.2f, decay: 0.2f);
        }

        return b.Reverb(0.5f, 0.3f).Normalize(Peak).ToClip(SoundIds.SpecialOn);
    }

    // The special mode ends: the sweep falls back.
    private static AudioClip SpecialOff()
    {
        var b = new SoundBuilder(0.9f, seed: 28);
        b.Noise(0f, 0.6f, 0.3f, 500f, 8000f, attack: 0.05f, decay: 0.2f, highEndHz: 800f);
        b.Tone(0f, 0.6f, 700f, 200f, 0.3f, Waveform.Triangle, attack: 0.02f, decay: 0.2f);
        return b.Reverb(0.4f, 0.25f).Normalize(Peak).ToClip(SoundIds.SpecialOff);
    }

    // A pop-up opens: a soft rising pop.
    private static AudioClip PopupOpen()
    {
        var b = new SoundBuilder(0.25f, seed: 29);
        b.Tone(0f, 0.12f, 420f, 880f, 0.8f, Waveform.Sine, attack: 0.004f, decay: 0.05f);
        b.Fm(0.04f, 0.15f, 1320f, 2f, 0.6f, 0.02f, 0.2f, decay: 0.04f);
        return b.Normalize(Peak).ToClip(SoundIds.PopupOpen);
    }

    // A pop-up closes: the pop falling.
    private static AudioClip PopupClose()
    {
        var b = new SoundBuilder(0.22f, seed: 30);
        b.Tone(0f, 0.12f, 760f, 360f, 0.8f, Waveform.Sine, attack: 0.003f, decay: 0.045f);
        return b.Normalize(Peak).ToClip(SoundIds.PopupClose);
    }

    // A button pressed: a short wooden click.
    private static AudioClip Button()
    {
        var b = new SoundBuilder(0.12f, seed: 31);
        b.Fm(0f, 0.1f, 900f, 1.5f, 1.5f, 0.01f, 0.7f, attack: 0.0008f, decay: 0.02f);
        b.Noise(0f, 0.015f, 0.25f, 3000f, 9000f, decay: 0.003f);
        return b.Normalize(Peak).ToClip(SoundIds.Button);
    }

    // A purchase refused: two low, dull buzzes.
    private static AudioClip Refused()
    {
        var b = new SoundBuilder(0.35f, seed: 32);
        b.Tone(0f, 0.1f, 196f, 185f, 0.5f, Waveform.Square, attack: 0.004f, decay: 0.08f);
        b.Tone(0.14f, 0.14f, 175f, 160f, 0.5f, Waveform.Square, attack: 0.004f, decay: 0.1f);
        return b.Normalize(Peak * 0.9f).ToClip(SoundIds.Refused);
    }

    // Rain on the fields: a steady hiss of drops, a few near drops, and distant thunder rolling once a loop.
    private static AudioClip RainAmbience()
    {
        const float seconds = 14f;
        var b = new SoundBuilder(seconds + 1f, seed: 33);
        b.Noise(0f, seconds + 1f, 0.55f, 500f, 2500f, attack: 0.5f);
        b.Noise(0f, seconds + 1f, 0.22f, 2500f, 8000f, attack: 0.5f);
        var random = new Furrow.Engine.Randomness.EngineRandom(34);
        for (var i = 0; i < 90; i++)
        {
            var at = random.Range(0.2f, seconds);
            b.Noise(at, 0.03f, random.Range(0.1f, 0.3f), 1500f, random.Range(4000f, 9000f), attack: 0.0005f, decay: 0.006f);
        }

        // Thunder far away: low rumble that swells and rolls off in a few waves.
        b.Noise(5f, 5f, 2f, 25f, 160f, attack: 0.6f, decay: 1.4f);
        b.Noise(5.6f, 2.5f, 1.1f, 40f, 300f, attack: 0.2f, decay: 0.6f);
        b.Noise(7.2f, 2.5f, 0.8f, 30f, 220f, attack: 0.3f, decay: 0.7f);
        return b.Loopable(1f).Normalize(Peak).ToClip(SoundIds.RainAmbience);
    }
}
