/*
 * Checks the recording format by writing files with RecordingWriter into a temporary folder,
 * reading them back through RecordingReader and comparing the result with what went in. The shared
 * save entries, the header builder and the list of frames supply the input, so a test only states
 * what it varies. Sizes are taken as differences of the writer's Length, and a broken file is made
 * by slicing the bytes of a good one. The last test needs no file: it compares lists of save
 * entries through SaveDigest.
 */
using System.Numerics;
using Furrow.Desktop.Replay;
using Furrow.Engine.Input;
using Furrow.Engine.Storage;

namespace Furrow.Desktop.Tests.Replay;

/// <summary>The recording file: what is written reads back the same, only changes are written, a cut file reads up to its cut.</summary>
public class RecordingFormatTests
{
    /// <summary>
    /// One entry of each kind used here. The text holds a line break and a non-ASCII letter, so it
    /// survives only an encoding that keeps both. Order matters to the tests below: they slice the
    /// array by position and expect Currencycoin to be the first difference.
    /// </summary>
    private static readonly PreferenceEntry[] s_save =
    [
        new("Currencycoin", PreferenceKind.Whole, 25),
        new("play_time", PreferenceKind.Real, 12.345678f),
        new("w_tiles", PreferenceKind.Text, "0:0:15|1:0:10\nline two ü"),
    ];

    /// <summary>
    /// The negative seed makes a lost sign visible. InputFrameSize comes from the format itself, so
    /// the header agrees with the frames this build writes.
    /// </summary>
    internal static RecordingHeader Header(string version = "1.2.3", string content = "abcdef") => new()
    {
        GameVersion = version,
        ContentHash = content,
        Seed = -42,
        WindowWidth = 1280,
        WindowHeight = 720,
        Headless = false,
        StartedUtc = "2027-01-02T10:00:00Z",
        InputFrameSize = RecordingFormat.InputFrameSize,
        StartingSave = s_save,
        ReviewAnswer = "{\"stars\":4}",
    };

    /// <summary>A few frames that touch every kind of input: keys with edges, mouse, gamepad, screen size.</summary>
    private static List<(float Step, InputFrame Input)> Frames()
    {
        // One input is altered step by step and added after each change. This needs InputFrame to
        // be copied as a value: if the entries shared a reference, all five would show the last
        // state.
        var frames = new List<(float, InputFrame)>();
        var input = new InputFrame { ScreenSize = new Vector2(1280, 720), MousePosition = new Vector2(10, 20) };
        frames.Add((1f / 60f, input));
        input.KeysHeld = input.KeysHeld.With(Key.Left, true);
        input.KeysPressed = input.KeysPressed.With(Key.Left, true);
        frames.Add((0.0171f, input));
        // Clears the press edge but leaves KeysHeld alone, so this frame has Left held without
        // being newly pressed. The step equals the previous one, which leaves the input as the
        // only change.
        input.KeysPressed = KeySet.Empty;
        input.MousePosition = new Vector2(11.5f, 19.25f);
        input.MouseHeld = 1;
        input.MousePressed = 1;
        input.MouseUsed = true;
        frames.Add((0.0171f, input));
        input.GamepadConnected = true;
        input.GamepadLeftStick = new Vector2(-0.5f, 0.75f);
        // Two bits that are not neighbours (value 5), so a mask reduced to a single button would
        // not compare equal.
        input.GamepadHeld = 0b101;
        input.KeysReleased = input.KeysReleased.With(Key.Left, true);
        input.KeysHeld = KeySet.Empty;
        input.ScreenSize = new Vector2(1920, 1080);
        frames.Add((0.05f, input));
        // Repeats the fourth frame in both step and input: a frame without any change must still
        // come back as a frame of its own.
        frames.Add((0.05f, input));
        return frames;
    }

    [Fact]
    public void What_is_written_reads_back_the_same_header_frames_events_and_end()
    {
        var path = Path.Combine(FurrowProcess.TempFolder(), "a" + RecordingFormat.Extension);
        var frames = Frames();
        // The final save is the first two entries only, so it differs from the three of the
        // starting save and a reader that mixed up the two would be caught.
        var end = new RecordingEnd("quit on SIGTERM", frames.Count, s_save[..2], SaveDigest.Of(s_save[..2]));
        using (var writer = new RecordingWriter(path, Header()))
        {
            for (var i = 0; i < frames.Count; i++)
            {
                writer.WriteFrame(frames[i].Step, frames[i].Input);
                // An event belongs to the frame written just before it: Pause after index 1 is
                // expected on read.Frames[1], and index 3 receives two events at once.
                if (i == 1)
                {
                    writer.WriteEvent(HostEvent.Pause, true);
                }

                if (i == 3)
                {
                    writer.WriteEvent(HostEvent.Pause, false);
                    writer.WriteEvent(HostEvent.Fullscreen, true);
                }
            }

            writer.WriteEnd(end);
            // The writer is still open here, so equal lengths show that its bytes have already
            // reached the file, and that Length counts from the start of the file, header
            // included.
            Assert.Equal(new FileInfo(path).Length, writer.Length);
        }

        var read = RecordingReader.Read(path);
        var header = Header();
        // Record equality would compare the two StartingSave collections by reference. The read
        // one is therefore put into the expected header, and the entries are compared one by one
        // on the next line.
        Assert.Equal(header with { StartingSave = read.Header.StartingSave }, read.Header);
        Assert.Equal(s_save, read.Header.StartingSave);
        Assert.True(read.InputReadable);
        Assert.Equal(frames.Count, read.Frames.Count);
        for (var i = 0; i < frames.Count; i++)
        {
            // Compared without a tolerance: a step that came back slightly rounded would give a
            // replay other timing than the recorded session.
            Assert.Equal(frames[i].Step, read.Frames[i].Step);
            Assert.Equal(frames[i].Input, read.Frames[i].Input);
        }

        // Null means that no such event followed the frame, which keeps it apart from false, the
        // end of a pause.
        Assert.Equal([null, true, null, false, null], read.Frames.Select(f => f.Pause));
        Assert.Equal([null, null, null, true, null], read.Frames.Select(f => f.Fullscreen));
        Assert.NotNull(read.End);
        // Compared member by member, because FinalSave needs a comparison of its entries rather
        // than of the collection object.
        Assert.Equal(end.Reason, read.End!.Reason);
        Assert.Equal(end.Frames, read.End.Frames);
        Assert.Equal(end.FinalSave, read.End.FinalSave);
        Assert.Equal(end.Digest, read.End.Digest);
        Directory.Delete(Path.GetDirectoryName(path)!, true);
    }

    [Fact]
    public void Only_what_changed_is_written_and_a_steady_frame_takes_three_bytes()
    {
        var path = Path.Combine(FurrowProcess.TempFolder(), "b" + RecordingFormat.Extension);
        using var writer = new RecordingWriter(path, Header());
        var input = new InputFrame { ScreenSize = new Vector2(1280, 720) };
        // Written before the measuring starts: the first frame has no predecessor to equal, so its
        // size would spoil the count.
        writer.WriteFrame(1f / 60f, input);

        // Same step, same input: the tag, the flags and a run count of zero.
        var before = writer.Length;
        for (var i = 0; i < 100; i++)
        {
            writer.WriteFrame(1f / 60f, input);
        }

        // 100 frames at 3 bytes each.
        Assert.Equal(300, writer.Length - before);

        // A new step alone adds its four bytes.
        before = writer.Length;
        writer.WriteFrame(0.02f, input);
        Assert.Equal(3 + 4, writer.Length - before);

        // The pointer's x alone: one run of its four bytes (gap, length and the bytes), nothing else of the frame.
        before = writer.Length;
        // Y stays at its former 0, so only the bytes of X can differ.
        input.MousePosition = new Vector2(123.25f, 0);
        writer.WriteFrame(0.02f, input);
        var written = writer.Length - before;
        // A range, because a run can leave out bytes of the float that did not change: 123.25 is
        // 0x42F68000 and X was 0 before, so one byte of the four stays zero. A run of three bytes
        // would make 3 + 2 + 3 = 8.
        Assert.InRange(written, 3 + 2 + 2, 3 + 2 + 4);
        Assert.True(written < RecordingFormat.InputFrameSize / 4, $"{written} bytes for one changed field of a {RecordingFormat.InputFrameSize}-byte frame");

        // And the reader rebuilds each frame whole from those changes.
        writer.Dispose();
        // The writer had to be closed before this read and the deletion below. Its using
        // declaration disposes it again when the method ends, so Dispose must accept a second
        // call.
        var read = RecordingReader.Read(path);
        // 1 first frame + 100 steady ones + 1 with a new step + 1 with the moved pointer. Frame 50
        // is a steady one, so its screen size can only have been carried over from the first
        // frame.
        Assert.Equal(103, read.Frames.Count);
        Assert.Equal(input, read.Frames[^1].Input);
        Assert.Equal(new Vector2(1280, 720), read.Frames[50].Input.ScreenSize);
        Directory.Delete(Path.GetDirectoryName(path)!, true);
    }

    [Fact]
    public void A_file_cut_inside_a_frame_reads_up_to_its_last_whole_frame_and_has_no_end()
    {
        var path = Path.Combine(FurrowProcess.TempFolder(), "c" + RecordingFormat.Extension);
        long afterThree;
        using (var writer = new RecordingWriter(path, Header()))
        {
            var frames = Frames();
            for (var i = 0; i < 3; i++)
            {
                writer.WriteFrame(frames[i].Step, frames[i].Input);
            }

            // The offset at which the fourth frame begins, used below to place the cut.
            afterThree = writer.Length;
            writer.WriteFrame(frames[3].Step, frames[3].Input);
        }

        // As a kill leaves it: the fourth frame half written.
        var bytes = File.ReadAllBytes(path);
        // The fourth frame has a new step, so it takes at least 3 + 4 = 7 bytes even before its
        // input changes. Five bytes past the third therefore end inside it.
        var cut = RecordingReader.Parse(bytes.AsSpan(0, (int)afterThree + 5), path);
        Assert.Equal(3, cut.Frames.Count);
        Assert.Equal(Frames()[2].Input, cut.Frames[2].Input);
        Assert.Null(cut.End);

        // Cut inside the header, or not a recording at all: refused, naming the file.
        var inHeader = Assert.Throws<RecordingFormatException>(() => RecordingReader.Parse(bytes.AsSpan(0, 30), path));
        Assert.Contains(path, inHeader.Message, StringComparison.Ordinal);
        // Parse works on the bytes it is given and x.zip need not exist: the name only serves the
        // message.
        var other = Assert.Throws<RecordingFormatException>(() => RecordingReader.Parse("PK\u0003\u0004 not a recording"u8, "x.zip"));
        Assert.Equal("x.zip is not a Furrow recording", other.Message);
        Directory.Delete(Path.GetDirectoryName(path)!, true);
    }

    [Fact]
    public void The_digest_and_the_first_difference_tell_saves_apart_by_every_key_kind_and_value()
    {
        // Raises the float by one in its last bit, to the next value a float can hold. A digest or
        // comparison working on rounded text could miss it.
        var changed = s_save.Select(e => e.Key == "play_time" ? e with { Value = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(12.345678f) + 1) } : e).ToArray();
        // The order of the entries must not count, since the same keys and values are the same
        // save.
        Assert.Equal(SaveDigest.Of(s_save), SaveDigest.Of(s_save.Reverse().ToArray()));
        Assert.NotEqual(SaveDigest.Of(s_save), SaveDigest.Of(changed));
        Assert.Null(SaveDigest.FirstDifference(s_save, s_save.Reverse().ToArray()));
        Assert.Equal("play_time", SaveDigest.FirstDifference(s_save, changed)!.Value.Key);
        // The slice drops the first entry. The result gives the key, then the first argument's
        // side, then the second's, so swapping the arguments would swap the two texts.
        var missing = SaveDigest.FirstDifference(s_save, s_save[1..])!.Value;
        Assert.Equal(("Currencycoin", "int 25", "no such key"), missing);
        // The number is 25 on both sides and only the kind differs, which must count as a
        // difference.
        var retyped = SaveDigest.FirstDifference(s_save, [new("Currencycoin", PreferenceKind.Real, 25f), .. s_save[1..]])!.Value;
        Assert.Equal(("Currencycoin", "int 25", "float 25"), retyped);
    }
}
