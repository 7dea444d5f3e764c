/*
 * Checks sound output at two levels. The first tests run the whole program headless, have it write
 * its mix to a WAV file in a temporary data folder, and judge the exit code, the error text and
 * the levels that ReadWav measures. The others start DevicePlayback in-process on a fake
 * ISoundDevice and step a HeadlessHost, then look at what the device received and at the audio
 * system's counters. FailingDevice refuses to open in either of two ways; RecordingDevice opens
 * and notes the chunk sizes it is given.
 */
using System.Buffers.Binary;
using Furrow.Desktop.Audio;
using Furrow.Engine.Audio;
using Furrow.Engine.Diagnostics;
using Furrow.Engine.Hosting;
using Furrow.Engine.Scenes;
using Furrow.Engine.Storage;

namespace Furrow.Desktop.Tests;

public class AudioProgramTests
{
    /// <summary>
    /// Both runs share one data folder, so the second starts from the switches stored between them.
    /// </summary>
    [Fact]
    public void A_headless_run_writes_its_frames_of_sound_and_the_save_switches_silence_it()
    {
        var data = FurrowProcess.TempFolder();
        try
        {
            var wav = Path.Combine(data, "menu.wav");
            var (code, _, err) = FurrowProcess.Run(null, "--headless", "--frames", "1200", "--data-dir", data, "--audio-out", wav);
            Assert.True(code == 0, err);
            var (samples, peak, rms) = ReadWav(wav);

            // 1200 frames at 1/60 s are 20 s of the mixer's rate, to the sample.
            Assert.Equal(20 * AudioMixer.SampleRate, samples);
            // The length alone would also pass for a silent file, so the level is checked from
            // below, and the peak from above to show headroom.
            Assert.True(rms > 0.02f, $"the menu's music is too quiet or silent (rms {rms})");
            Assert.True(peak < 0.99f, $"the mix reaches full scale ({peak})");

            // The block closes the store before the next run opens the same folder. Flush is
            // asserted so that a failed write is reported here and not as unexpected sound later.
            using (var store = SqlitePreferenceStore.Open(data, new Log()))
            {
                store.SetInt("SoundEnabled", 0);
                store.SetInt("MusicEnabled", 0);
                Assert.True(store.Flush());
            }

            (code, _, err) = FurrowProcess.Run(null, "--headless", "--frames", "1200", "--data-dir", data, "--audio-out", wav);
            Assert.True(code == 0, err);
            (samples, peak, _) = ReadWav(wav);
            // Silence still has its full length: the samples are written as zeros, not left out.
            Assert.Equal(20 * AudioMixer.SampleRate, samples);
            Assert.Equal(0f, peak);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void Mute_starts_the_session_silent_and_leaves_the_settings_as_they_are()
    {
        var data = FurrowProcess.TempFolder();
        try
        {
            var wav = Path.Combine(data, "muted.wav");
            var (code, _, err) = FurrowProcess.Run(null, "--headless", "--frames", "300", "--mute", "--data-dir", data, "--audio-out", wav);
            Assert.True(code == 0, err);
            var (samples, peak, _) = ReadWav(wav);
            // 300 frames at 1/60 s are 5 s.
            Assert.Equal(5 * AudioMixer.SampleRate, samples);
            Assert.Equal(0f, peak);
            // Disposed on leaving the try block, so the store is closed before the finally block
            // deletes its folder.
            using var store = SqlitePreferenceStore.Open(data, new Log());
            // Both switches still read 1, so --mute was not stored as the player's own choice.
            Assert.Equal(1, store.GetInt("SoundEnabled"));
            Assert.Equal(1, store.GetInt("MusicEnabled"));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void An_audio_file_that_cannot_be_written_stops_the_start_with_one_line_naming_it()
    {
        var data = FurrowProcess.TempFolder();
        try
        {
            // The parent folder does not exist, so the file cannot be created.
            var wav = Path.Combine(data, "no-such-folder", "out.wav");
            var (code, output, err) = FurrowProcess.Run(null, "--headless", "--frames", "10", "--data-dir", data, "--audio-out", wav);
            // Exit code 2 with a single error line means a reported refusal, not a crash with a
            // stack trace; the missing "Final state" shows that the run did not reach its closing
            // report.
            Assert.Equal(2, code);
            var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("furrow: The audio file " + wav + " given to --audio-out cannot be written", line, StringComparison.Ordinal);
            Assert.DoesNotContain("Final state", output, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// The text labels the case; the flag makes TryOpen throw instead of returning false. Both must
    /// end the same way.
    /// </summary>
    public static TheoryData<string, bool> FailingDevices => new()
    {
        { "no device", false },
        { "the library throws", true },
    };

    [Theory]
    [MemberData(nameof(FailingDevices))]
    public void A_sound_device_that_does_not_open_leaves_one_line_and_the_game_plays_on_silent(string name, bool throws)
    {
        var scene = new Scene("Audio");
        var lines = new CaptureSink();
        // Attached before Start, so the one warning expected below is captured.
        scene.Log.AddSink(lines);
        var audio = scene.GetSystem<AudioSystem>();
        var device = new FailingDevice(throws);
        var playback = DevicePlayback.Start(audio, scene.Log, device);
        Assert.Null(playback);
        var line = Assert.Single(lines.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.StartsWith(DevicePlayback.SilentLine, line.Message, StringComparison.Ordinal);
        // A device that failed to open must still be disposed, and no sink may stay attached to
        // the audio system.
        Assert.True(device.Disposed, name);
        Assert.Equal(0, audio.SinkCount);

        var host = new HeadlessHost(scene);
        host.Step(120);
        Assert.Equal(120, scene.Clock.FrameCount);
        // 120 frames are 2 s: the mixer keeps advancing with nothing listening, so the game's
        // sound timing does not depend on a device.
        Assert.Equal(2 * AudioMixer.SampleRate, audio.SamplesOut);
    }

    [Fact]
    public void An_open_device_gets_the_mix_in_whole_chunks_and_a_backlog_is_cut_short()
    {
        var scene = new Scene("Audio");
        var audio = scene.GetSystem<AudioSystem>();
        var device = new RecordingDevice();
        using var playback = DevicePlayback.Start(audio, scene.Log, device);
        Assert.NotNull(playback);
        var host = new HeadlessHost(scene);
        host.Step(60);
        Assert.All(device.Chunks, c => Assert.Equal(DevicePlayback.Chunk, c));
        // 60 frames are 1 s of sound. The integer division drops the remainder, because samples
        // short of a whole chunk are not submitted.
        Assert.Equal(AudioMixer.SampleRate / DevicePlayback.Chunk, device.Chunks.Count);

        // A device that stops asking (a stalled sound server) does not let the queue grow without end.
        device.Wants = false;
        host.Step(600);
        // 600 frames bring 10 s of sound that nobody takes. More than 9 s must be dropped, which
        // leaves only about a second waiting.
        Assert.True(playback!.Dropped > 9 * AudioMixer.SampleRate, $"{playback.Dropped} dropped");
    }

    /// <summary>
    /// Expects a 44-byte header with the data length at offset 40, followed by 16-bit little-endian
    /// samples. Peak and rms are fractions of full scale.
    /// </summary>
    private static (long Samples, float Peak, float Rms) ReadWav(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        var dataLength = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40));
        // The header's length must match the bytes present, which catches a header left unfinished
        // or a file cut short.
        Assert.Equal(bytes.Length - 44, dataLength);
        var n = dataLength / 2;
        var peak = 0f;
        double sum = 0;
        for (var i = 0; i < n; i++)
        {
            // Scales to -1..1: 16384 becomes 0.5 and -32768 becomes -1.
            var s = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + (i * 2))) / 32768f;
            peak = MathF.Max(peak, MathF.Abs(s));
            sum += s * s;
        }

        // The divisor is at least 1, so a file without samples gives an rms of 0 instead of NaN.
        return (n, peak, (float)Math.Sqrt(sum / Math.Max(1, n)));
    }

    private sealed class FailingDevice(bool throws) : ISoundDevice
    {
        public bool Disposed { get; private set; }

        public bool NeedsData => false;

        public bool TryOpen(int chunk, out string reason)
        {
            if (throws)
            {
                throw new DllNotFoundException("libasound.so.2 cannot be loaded");
            }

            reason = "no playback device was found";
            return false;
        }

        /// <summary>
        /// Throws so that sound sent after a failed open is not quietly accepted.
        /// </summary>
        public void Submit(ReadOnlySpan<short> chunk) => throw new InvalidOperationException("a device that did not open got sound");

        public void Dispose() => Disposed = true;
    }

    private sealed class RecordingDevice : ISoundDevice
    {
        /// <summary>
        /// Drives NeedsData: a test sets it to false to imitate a device that has stopped asking
        /// for sound.
        /// </summary>
        public bool Wants { get; set; } = true;

        public List<int> Chunks { get; } = [];

        public bool NeedsData => Wants;

        public bool TryOpen(int chunk, out string reason)
        {
            reason = string.Empty;
            return true;
        }

        /// <summary>
        /// Keeps only the length, since a span cannot be stored in a list and the tests check
        /// sizes, not content.
        /// </summary>
        public void Submit(ReadOnlySpan<short> chunk) => Chunks.Add(chunk.Length);

        public void Dispose()
        {
        }
    }
}
