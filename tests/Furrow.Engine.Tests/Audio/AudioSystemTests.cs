/*
 * Plays sounds and music through the AudioSystem of a test scene and checks its event list, its
 * count of playing copies and the samples it mixes. Rig builds the scene, fills a small sound
 * table and registers clips of constant value, so that a level in the mix equals clip value times
 * volume. Tests that read levels pass withSink: true, drive the host by frames or seconds, then
 * look at the newest samples in the ListSink. Sounds only move on when the host steps, so time in
 * these tests is simulated and exact.
 */
using System.Numerics;
using Furrow.Engine.Audio;

namespace Furrow.Engine.Tests.Audio;

public class AudioSystemTests
{
    /// <summary>
    /// Number of mixed samples in one host step: 60 steps make exactly one second of sound.
    /// </summary>
    private const int SamplesPerFrame = AudioMixer.SampleRate / 60;

    [Fact]
    public void Plays_past_the_copy_limit_are_dropped_until_a_copy_ends()
    {
        // The sink is not needed here, so it is not attached; copies and events are counted
        // without it.
        var (test, audio, _) = Rig();
        for (var i = 0; i < 40; i++)
        {
            audio.Play("tick");
        }

        // tick has MaxCopies = 3, so of 40 requests in one frame 3 sound and the other 37 are
        // listed as Limited. No request goes missing: 3 + 37 = 40.
        Assert.Equal(3, audio.Playing("tick"));
        Assert.Equal(3, audio.CountEvents("tick", AudioEventKind.Played));
        Assert.Equal(37, audio.CountEvents("tick", AudioEventKind.Limited));

        // The tick lasts 0.1 s: six frames later the copies are over, and a new play sounds again.
        test.Host.Step(7);
        Assert.Equal(0, audio.Playing("tick"));
        audio.Play("tick");
        Assert.Equal(1, audio.Playing("tick"));
    }

    [Fact]
    public void Every_request_is_listed_with_the_frame_it_came_in()
    {
        var (test, audio, _) = Rig();
        // Moves the clock off its first frame, so that the frame number in the events is not just
        // a starting zero.
        test.Host.Step(5);
        audio.Play("tick");
        audio.Play("nothing");
        audio.PlayMusic("theme");
        var frame = test.Scene.Clock.FrameCount;
        Assert.Collection(
            audio.Events,
            e => Assert.Equal((frame, "tick", AudioEventKind.Played), (e.Frame, e.Id, e.Kind)),
            e => Assert.Equal((frame, "nothing", AudioEventKind.Unknown), (e.Frame, e.Id, e.Kind)),
            e => Assert.Equal((frame, "theme", AudioEventKind.MusicStarted), (e.Frame, e.Id, e.Kind)));
        // An unknown id does not throw: it gives one event and one log line, and the requests
        // after it still work.
        Assert.Single(test.LogLines.Entries, e => e.Message.Contains("Unknown sound id 'nothing'", StringComparison.Ordinal));
    }

    [Fact]
    public void The_mix_follows_the_scene_clock_sample_for_sample()
    {
        var (test, _, sink) = Rig(withSink: true);
        test.Host.Step(60);
        // Sixty steps of 1/60 s give one second. The count equals the sample rate, so the sink
        // gets one float per sample time.
        Assert.Equal(AudioMixer.SampleRate, sink.Samples.Count);
        // One long frame of half a second must bring its full share of samples, not the share of a
        // normal frame: 1 s + 0.5 s = 1.5 times the rate.
        test.Host.Frame(0.5f);
        Assert.Equal(AudioMixer.SampleRate * 3 / 2, sink.Samples.Count);
    }

    /// <summary>
    /// Expected levels are the sum of both buses: 0.5 × effects volume + 0.2 × music volume, where
    /// a bus that is off adds 0. For half volumes that is 0.25 + 0.1 = 0.35; mute brings the whole
    /// sum to 0.
    /// </summary>
    public static TheoryData<string, bool, float, bool, float, bool, float> Switches => new()
    {
        // case, effects on, effects volume, music on, music volume, muted, expected level (effect 0.5 + music 0.2)
        { "all on", true, 1f, true, 1f, false, 0.7f },
        { "effects off", false, 1f, true, 1f, false, 0.2f },
        { "music off", true, 1f, false, 1f, false, 0.5f },
        { "both off", false, 1f, false, 1f, false, 0f },
        { "half volumes", true, 0.5f, true, 0.5f, false, 0.35f },
        { "muted", true, 1f, true, 1f, true, 0f },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Switches_volumes_and_mute_set_the_level_of_each_bus(string name, bool effects, float effectsVolume, bool music, float musicVolume, bool muted, float expected)
    {
        var (test, audio, sink) = Rig(withSink: true);
        audio.EffectsEnabled = effects;
        audio.EffectsVolume = effectsVolume;
        audio.MusicEnabled = music;
        audio.MusicVolume = musicVolume;
        audio.Muted = muted;
        // The music and the loop start after the switches are set, so a bus that is off must also
        // silence what begins later.
        audio.PlayMusic("theme");
        audio.StartLoop("hum");

        // Past the cross-fade and the buses' slides.
        test.Host.RunFor(3f);
        // The case name goes into the message because a bare level would not tell which row
        // failed.
        Assert.True(MathF.Abs(sink.Samples[^1] - expected) < 0.01f, $"{name}: {sink.Samples[^1]} instead of {expected}");
    }

    [Fact]
    public void The_music_steps_back_while_ducked_and_comes_back_after()
    {
        var (test, audio, sink) = Rig(withSink: true);
        audio.PlayMusic("theme");
        test.Host.RunFor(3f);
        // Takes the level before ducking as a baseline; the same 0.2 must come back at the end.
        Assert.Equal(0.2f, sink.Samples[^1], 3);
        audio.Ducked = true;
        test.Host.RunFor(1f);
        // Only the theme plays, so the newest sample shows the duck factor on the music alone. The
        // second that was run before this leaves time for the slide to finish.
        Assert.Equal(0.2f * AudioSystem.DuckLevel, sink.Samples[^1], 3);
        audio.Ducked = false;
        test.Host.RunFor(1f);
        // By now the theme has played for 5 s although its two clips hold 3 s, so this level also
        // depends on the track starting over.
        Assert.Equal(0.2f, sink.Samples[^1], 3);
    }

    [Fact]
    public void A_change_of_track_cross_fades_without_a_jump()
    {
        var (test, audio, sink) = Rig(withSink: true);
        audio.PlayMusic("theme");
        test.Host.RunFor(3f);
        // Drops the samples of the theme's own fade-in, so that the step search below sees only
        // the change of track.
        sink.Samples.Clear();
        audio.PlayMusic("other");
        // The new track is reported at once, before a single frame of the cross-fade has been
        // mixed.
        Assert.Equal("other", audio.CurrentMusic);
        test.Host.RunFor(AudioSystem.CrossFadeSeconds + 0.5f);

        // theme is a steady 0.2 and other a steady -0.2: the sum slides from one to the other.
        var biggestStep = 0f;
        // Compares neighbouring samples. A hard cut from 0.2 to -0.2 would show up as one step of
        // 0.4, far above the 0.001 allowed below.
        for (var i = 1; i < sink.Samples.Count; i++)
        {
            biggestStep = MathF.Max(biggestStep, MathF.Abs(sink.Samples[i] - sink.Samples[i - 1]));
        }

        Assert.True(biggestStep < 0.001f, $"a step of {biggestStep}");
        Assert.Equal(-0.2f, sink.Samples[^1], 3);
        // Asking for the track that is already current must not start it again, so the list still
        // holds one MusicStarted for it.
        audio.PlayMusic("other");
        Assert.Single(audio.Events, e => e.Kind == AudioEventKind.MusicStarted && e.Id == "other");
    }

    [Fact]
    public void While_the_application_is_paused_the_mix_is_silent_and_the_sounds_wait()
    {
        var (test, audio, sink) = Rig(withSink: true);
        audio.StartLoop("hum");
        test.Host.RunFor(1f);
        test.Scene.NotifyApplicationPause(true);
        // A play during the pause is accepted and held, not dropped.
        audio.Play("tick");
        test.Host.RunFor(1f);
        // Only the last frame of the paused second is checked, which leaves room for a short fade
        // at its start. The sink must still get samples, namely zeros; otherwise the last ones
        // would be the hum at 0.5.
        Assert.All(sink.Samples.Skip(sink.Samples.Count - SamplesPerFrame), s => Assert.Equal(0f, s));
        // The tick lasts 0.1 s, yet it is still there after a paused second: its position stands
        // still.
        Assert.Equal(1, audio.Playing("tick"));
        test.Scene.NotifyApplicationPause(false);
        test.Host.RunFor(1f);
        Assert.Equal(0, audio.Playing("tick"));
        Assert.Equal(0.5f, sink.Samples[^1], 3);
    }

    [Fact]
    public void A_stopped_loop_fades_out_and_ends()
    {
        var (test, audio, sink) = Rig(withSink: true);
        audio.StartLoop("hum");
        // A second start of a running loop adds no copy; the count of 1 further down proves it.
        audio.StartLoop("hum");

        // It rises from silence, then holds its level.
        test.Host.Step();
        Assert.InRange(sink.Samples[^1], 0f, 0.02f);
        test.Host.RunFor(0.75f);
        // About halfway up the rise: after 0.77 s the level is near half of the final 0.5.
        Assert.InRange(sink.Samples[^1], 0.2f, 0.3f);
        test.Host.RunFor(1f);
        Assert.Equal(0.5f, sink.Samples[^1], 3);
        Assert.Equal(1, audio.Playing("hum"));
        audio.StopLoop("hum", 0.5f);
        test.Host.RunFor(0.25f);
        // Halfway through the 0.5 s fade the level should be near 0.25; the wide range accepts
        // different fade curves.
        Assert.InRange(sink.Samples[^1], 0.1f, 0.4f);
        test.Host.RunFor(0.5f);
        Assert.Equal(0, audio.Playing("hum"));
        // Compared without tolerance: once the loop has ended it adds exactly nothing.
        Assert.Equal(0f, sink.Samples[^1]);
    }

    [Fact]
    public void Far_sounds_are_softer_and_the_limiter_keeps_the_sum_under_full_scale()
    {
        var (test, audio, sink) = Rig(withSink: true);
        audio.Listener = Vector3.Zero;
        audio.Play("tick", new Vector3(100f, 0f, 0f));
        audio.Play("tick", new Vector3(2f, 0f, 0f));
        // At 100 units the volume is down to 0.15 of the sound's own 0.5, which is 0.075. At 2
        // units it is still the full 0.5.
        Assert.Equal(0.15f * 0.5f, audio.Events[0].Volume, 3);
        Assert.Equal(0.5f, audio.Events[1].Volume, 3);

        for (var i = 0; i < 30; i++)
        {
            // loud allows 30 copies, so all of them sound and the raw sum reaches about 30, far
            // over full scale.
            audio.Play("loud");
        }

        // Three frames are 0.05 s, short enough that the ticks and the loud copies are all still
        // sounding.
        test.Host.Step(3);
        Assert.True(audio.Mixer.LimitedSamples > 0);
        Assert.All(sink.Samples, s => Assert.InRange(s, -1f, 1f));
        Assert.True(audio.Mixer.PeakOut < 1f);
    }

    /// <summary>
    /// Returns the sink even when it is not attached; its list then stays empty, so a test that
    /// reads samples must pass withSink: true.
    /// </summary>
    private static (TestScene Test, AudioSystem Audio, ListSink Sink) Rig(bool withSink = false)
    {
        var test = new TestScene();
        var audio = test.Scene.GetSystem<AudioSystem>();
        audio.Load(new SoundTable
        {
            Sounds =
            [
                new SoundDefinition { Id = "tick", Volume = 0.5f, MaxCopies = 3 },
                new SoundDefinition { Id = "loud", Volume = 1f, MaxCopies = 30 },
                new SoundDefinition { Id = "hum", Kind = SoundKind.Loop, Volume = 0.5f },
                new SoundDefinition { Id = "theme", Kind = SoundKind.Music, Volume = 0.2f },
                new SoundDefinition { Id = "other", Kind = SoundKind.Music, Volume = 0.2f },
            ],
        });
        var tick = Steady("tick", 0.1f, 1f);
        var loud = Steady("loud", 0.5f, 1f);
        var hum = Steady("hum", 0.5f, 1f);
        // The effect clips are built once and the factories hand out the same instance on each
        // call.
        audio.Register("tick", () => tick);
        audio.Register("loud", () => loud);
        audio.Register("hum", () => hum);
        // The theme comes in two clips of 1.5 s, the second with its own rate of 22050, so a
        // steady 0.2 also shows that joining and rate conversion leave the level alone.
        audio.RegisterMusic(new MusicTrack("theme", () => [Steady("theme_0", 1.5f, 1f), Steady("theme_1", 1.5f, 1f, rate: 22050)]));
        audio.RegisterMusic(new MusicTrack("other", () => [Steady("other_0", 3f, -1f)]));
        audio.Mixer.WaitForMusic = true;
        var sink = new ListSink();
        if (withSink)
        {
            audio.AddSink(sink);
        }

        return (test, audio, sink);
    }

    /// <summary>A clip of one steady value: levels can be read straight off the mix.</summary>
    private static AudioClip Steady(string id, float seconds, float value, float? body = null, int rate = AudioMixer.SampleRate)
    {
        // The cast cuts off a fraction of a sample; 1.5 s at 22050 gives 33075 samples.
        var samples = new float[(int)(seconds * rate)];
        Array.Fill(samples, value);
        return new AudioClip(id, samples, rate, body is { } b ? (int)(b * rate) : null);
    }

    /// <summary>
    /// Keeps the whole mix in order, so Samples[^1] is the newest sample and the count measures the
    /// time mixed.
    /// </summary>
    private sealed class ListSink : IAudioSink
    {
        public List<float> Samples { get; } = [];

        public void Write(ReadOnlySpan<float> samples)
        {
            // Copies the values out, because a span may not be kept after the call.
            foreach (var s in samples)
            {
                Samples.Add(s);
            }
        }
    }
}
