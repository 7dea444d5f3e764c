using System.Numerics;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Audio;

/// <summary>
/// The scene's audio service. The game plays effects and loops by sound id and music by track id, like
/// it asks the haptics for pulses; the ids and their levels, pitch variation and copy limits come from the
/// <see cref="SoundTable"/> and the sounds from the makers registered for them. Every request is written to
/// <see cref="Events"/> with its frame, which is what tests read. At the end of each frame the service
/// mixes that frame's real time of sound (the scene's own clock: 1/60 s a frame headless gives 735
/// samples) and hands it to the <see cref="IAudioSink"/>s the host added; without a sink nothing is mixed
/// (and no music is made) but the voices still run their course, so copy limits hold the same. The sound
/// pauses while the application is paused. Nothing here allocates per frame.
/// </summary>
public sealed class AudioSystem : SceneSystem
{
    /// <summary>How many of the latest requests <see cref="Events"/> holds.</summary>
    public const int KeptEvents = 512;

    /// <summary>The music's level while <see cref="Ducked"/>.</summary>
    public const float DuckLevel = 0.3f;

    /// <summary>How long a change of music track cross-fades.</summary>
    public const float CrossFadeSeconds = 2.5f;

    // Sounds within this distance of the listener play at their full level; farther ones fade to a floor.
    private const float NearDistance = 8f;
    private const float FarDistance = 45f;
    private const float FarLevel = 0.15f;

    private readonly Dictionary<string, int> m_index = new(StringComparer.Ordinal);
    private readonly List<SoundDefinition> m_sounds = [];
    private readonly List<Func<AudioClip>?> m_makers = [];
    private readonly List<AudioClip?> m_clips = [];
    private readonly List<MusicTrack?> m_tracks = [];
    private readonly List<AudioEvent> m_events = new(KeptEvents + 1);
    private readonly List<IAudioSink> m_sinks = [];
    private readonly HashSet<string> m_warned = new(StringComparer.Ordinal);
    private readonly float[] m_scratch = new float[4096];
    private readonly Randomness.EngineRandom m_random = new(0xA0D10);
    private double m_seconds;
    private long m_samplesOut;

    public AudioMixer Mixer { get; } = new();

    /// <summary>The effects' switch (the player's setting).</summary>
    public bool EffectsEnabled { get; set; } = true;

    /// <summary>The music's switch (the player's setting).</summary>
    public bool MusicEnabled { get; set; } = true;

    /// <summary>The effects' volume, 0 to 1.</summary>
    public float EffectsVolume
    {
        get;
        set => field = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    } = 1f;

    /// <summary>The music's volume, 0 to 1.</summary>
    public float MusicVolume
    {
        get;
        set => field = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    } = 1f;

    /// <summary>Silences everything for the session, whatever the settings say.</summary>
    public bool Muted { get; set; }

    /// <summary>Lowers the music to <see cref="DuckLevel"/> (an ad or a pop-up in front of the game).</summary>
    public bool Ducked { get; set; }

    /// <summary>The effect every button of the interface plays when clicked (none: buttons are silent).</summary>
    public string? ButtonSound { get; set; }

    /// <summary>Where the sounds are heard from (the game puts it on the player).</summary>
    public Vector3 Listener { get; set; }

    /// <summary>The latest requests, oldest first (at most <see cref="KeptEvents"/>).</summary>
    public IReadOnlyList<AudioEvent> Events => m_events;

    /// <summary>Every request answered so far, kept or not.</summary>
    public long EventCount { get; private set; }

    /// <summary>Samples handed to the sinks (or let pass without one) so far.</summary>
    public long SamplesOut => m_samplesOut;

    /// <summary>The music track playing or fading in, or none.</summary>
    public string? CurrentMusic => Mixer.CurrentTrack?.Id;

    public int SinkCount => m_sinks.Count;

    /// <summary>Declares the sounds of a table (once; a second table adds its new ids).</summary>
    public void Load(SoundTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        foreach (var row in table.Sounds)
        {
            if (m_index.ContainsKey(row.Id))
            {
                continue;
            }

            m_index.Add(row.Id, m_sounds.Count);
            m_sounds.Add(row);
            m_makers.Add(null);
            m_clips.Add(null);
            m_tracks.Add(null);
        }
    }

    /// <summary>The declared ids, in table order.</summary>
    public IEnumerable<SoundDefinition> Declared => m_sounds;

    /// <summary>
    /// Gives the effect or loop <paramref name="id"/> its sound, made on its first play (or ahead, on a
    /// pool thread, once a sink is added): <paramref name="make"/> must return the same clip every call.
    /// </summary>
    public void Register(string id, Func<AudioClip> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        if (m_index.TryGetValue(id, out var i))
        {
            m_makers[i] = make;
            m_clips[i] = null;
        }
    }

    /// <summary>Gives the music track of the declared id <see cref="MusicTrack.Id"/> its segments.</summary>
    public void RegisterMusic(MusicTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        if (m_index.TryGetValue(track.Id, out var i))
        {
            m_tracks[i] = track;
            if (m_sinks.Count > 0)
            {
                track.Prepare();
            }
        }
    }

    /// <summary>The made clip of an effect or loop (made now if it was not yet), or none.</summary>
    public AudioClip? Clip(string id) => m_index.TryGetValue(id, out var i) ? ClipAt(i) : null;

    /// <summary>Adds a place the mix goes to; the music starts being made on a pool thread.</summary>
    public void AddSink(IAudioSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        m_sinks.Add(sink);
        foreach (var track in m_tracks)
        {
            track?.Prepare();
        }

        if (m_sinks.Count == 1)
        {
            // The effects too, so that a first play does not make the frame wait. The makers hand out
            // clips they keep, so calling them again on this thread later gives the same clip.
            var makers = m_makers.ToArray();
            ThreadPool.QueueUserWorkItem(
                static all =>
                {
                    foreach (var make in all)
                    {
                        _ = make?.Invoke();
                    }
                },
                makers,
                preferLocal: false);
        }
    }

    public void RemoveSink(IAudioSink sink) => m_sinks.Remove(sink);

    /// <summary>Plays the effect <paramref name="id"/> at the listener.</summary>
    public void Play(string id, float volume = 1f) => PlayScaled(id, volume);

    /// <summary>Plays the effect <paramref name="id"/> from <paramref name="at"/>: the farther from the listener, the softer.</summary>
    public void Play(string id, Vector3 at, float volume = 1f) => PlayScaled(id, volume * Attenuation(at));

    /// <summary>Copies of <paramref name="id"/> sounding now.</summary>
    public int Playing(string id) => m_index.TryGetValue(id, out var i) ? Mixer.CountVoices(i) : 0;

    /// <summary>Starts the loop <paramref name="id"/>, rising over <paramref name="fadeIn"/> seconds (a loop already sounding starts again).</summary>
    public void StartLoop(string id, float volume = 1f, float fadeIn = 1.5f)
    {
        if (!Find(id, SoundKind.Loop, out var i) || ClipAt(i) is not { } clip)
        {
            return;
        }

        if (Mixer.CountVoices(i) > 0)
        {
            Mixer.FadeOut(i, 0f);
        }

        var level = m_sounds[i].Volume * volume;
        if (Mixer.Start(clip, i, level, 1f, loop: true, fadeIn))
        {
            Record(m_sounds[i].Id, AudioEventKind.LoopStarted, level, 1f);
        }
    }

    /// <summary>Fades the loop <paramref name="id"/> out over <paramref name="seconds"/>.</summary>
    public void StopLoop(string id, float seconds = 1.5f)
    {
        if (m_index.TryGetValue(id, out var i) && Mixer.CountVoices(i) > 0)
        {
            Mixer.FadeOut(i, seconds);
            Record(m_sounds[i].Id, AudioEventKind.LoopStopped, 0f, 1f);
        }
    }

    /// <summary>Cross-fades to the music track <paramref name="id"/> (nothing when it already plays).</summary>
    public void PlayMusic(string id)
    {
        if (!Find(id, SoundKind.Music, out var i) || m_tracks[i] is not { } track)
        {
            Unknown(id);
            return;
        }

        if (ReferenceEquals(Mixer.CurrentTrack, track))
        {
            return;
        }

        Mixer.SetMusic(track, CrossFadeSeconds);
        Record(track.Id, AudioEventKind.MusicStarted, m_sounds[i].Volume, 1f);
    }

    /// <summary>How many requests for <paramref name="id"/> of <paramref name="kind"/> the kept events hold.</summary>
    public int CountEvents(string id, AudioEventKind kind)
    {
        var n = 0;
        foreach (var e in m_events)
        {
            n += e.Kind == kind && string.Equals(e.Id, id, StringComparison.Ordinal) ? 1 : 0;
        }

        return n;
    }

    public void ClearEvents() => m_events.Clear();

    public override void EndOfFrame()
    {
        Mixer.Paused = Scene.Application.IsPaused;
        var on = !Muted;
        Mixer.EffectsTarget = on && EffectsEnabled ? EffectsVolume : 0f;
        var music = MusicVolume * (Ducked ? DuckLevel : 1f) * MusicTrackLevel();
        Mixer.MusicTarget = on && MusicEnabled ? music : 0f;

        m_seconds += Scene.Clock.RealDeltaTime;
        var due = (long)Math.Round(m_seconds * AudioMixer.SampleRate) - m_samplesOut;
        if (due <= 0)
        {
            return;
        }

        m_samplesOut += due;
        if (m_sinks.Count == 0)
        {
            Mixer.Advance(due);
            return;
        }

        while (due > 0)
        {
            var n = (int)Math.Min(due, m_scratch.Length);
            var block = m_scratch.AsSpan(0, n);
            Mixer.Render(block);
            foreach (var sink in m_sinks)
            {
                sink.Write(block);
            }

            due -= n;
        }
    }

    private float MusicTrackLevel() =>
        Mixer.CurrentTrack is { } track && m_index.TryGetValue(track.Id, out var i) ? m_sounds[i].Volume : 1f;

    private void PlayScaled(string id, float volume)
    {
        if (!Find(id, SoundKind.Effect, out var i) || ClipAt(i) is not { } clip)
        {
            return;
        }

        var row = m_sounds[i];
        var level = row.Volume * Math.Clamp(volume, 0f, 1f);
        var pitch = row.PitchVariation > 0f ? MathF.Pow(2f, m_random.Range(-row.PitchVariation, row.PitchVariation) / 12f) : 1f;
        if (Mixer.CountVoices(i) >= row.MaxCopies || !Mixer.Start(clip, i, level, pitch, loop: false))
        {
            Record(row.Id, AudioEventKind.Limited, level, pitch);
            return;
        }

        Record(row.Id, AudioEventKind.Played, level, pitch);
    }

    private float Attenuation(Vector3 at)
    {
        var d = Vector3.Distance(at, Listener);
        if (!(d > NearDistance))
        {
            return 1f;
        }

        var t = MathF.Min(1f, (d - NearDistance) / (FarDistance - NearDistance));
        return 1f + ((FarLevel - 1f) * t);
    }

    private bool Find(string id, SoundKind kind, out int index)
    {
        if (m_index.TryGetValue(id, out index) && m_sounds[index].Kind == kind)
        {
            return true;
        }

        Unknown(id);
        return false;
    }

    private AudioClip? ClipAt(int i)
    {
        if (m_clips[i] is { } made)
        {
            return made;
        }

        if (m_makers[i] is not { } make)
        {
            Unknown(m_sounds[i].Id);
            return null;
        }

        return m_clips[i] = make();
    }

    private void Unknown(string id)
    {
        Record(id, AudioEventKind.Unknown, 0f, 1f);
        if (m_warned.Add(id))
        {
            Scene.Log.Warning(m_index.ContainsKey(id) ? $"[Audio] No sound made for the id '{id}' of this kind" : $"[Audio] Unknown sound id '{id}'");
        }
    }

    private void Record(string id, AudioEventKind kind, float volume, float pitch)
    {
        if (m_events.Count >= KeptEvents)
        {
            m_events.RemoveAt(0);
        }

        m_events.Add(new AudioEvent(Scene.Clock.FrameCount, id, kind, volume, pitch));
        EventCount++;
    }
}
