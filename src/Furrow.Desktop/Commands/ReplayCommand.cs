/*
 * Summarises a recording on the console without playing it. Create builds the command tree, whose
 * info action calls Info; that loads the whole file through RecordingReader and prints its header,
 * length, ending and size. A RecordingFormatException becomes one line on standard error and the
 * exit code Unusable, before anything is written to standard output.
 */
using System.CommandLine;
using System.Globalization;
using Furrow.Desktop.Replay;

namespace Furrow.Desktop.Commands;

/// <summary>"furrow replay info FILE": what a recording holds, without playing it.</summary>
public static class ReplayCommand
{
    public const int Ok = 0;

    /// <summary>The file is not a recording that can be read.</summary>
    public const int Unusable = 2;

    public static Command Create(CommandConsole console)
    {
        var file = new Argument<string>("FILE") { Description = "The recording (made with --record FILE)" };
        var info = new Command("info", "Print a recording's version, seed, length in frames and time, and size") { file };
        info.SetAction(parse => Info(parse.GetValue(file)!, console));
        return new Command("replay", "Look at recordings (to play one: furrow --replay FILE)") { info };
    }

    public static int Info(string file, CommandConsole console)
    {
        ArgumentNullException.ThrowIfNull(console);
        RecordingReader recording;
        try
        {
            recording = RecordingReader.Read(file);
        }
        catch (RecordingFormatException ex)
        {
            console.Error.WriteLine("furrow: " + ex.Message);
            return Unusable;
        }

        var h = recording.Header;
        // Keeps the numbers the same under any system language: 12.5 s, not 12,5 s.
        var inv = CultureInfo.InvariantCulture;
        console.Out.WriteLine("Recording : " + Path.GetFullPath(file));
        console.Out.WriteLine($"Version : {h.GameVersion}{(h.GameVersion == GameVersion.Current ? string.Empty : " (this is " + GameVersion.Current + ")")}");
        console.Out.WriteLine("Content : " + h.ContentHash);
        console.Out.WriteLine("Seed : " + h.Seed.ToString(inv));
        // A width of 0 or less means the header holds no window size, so a phrase is printed
        // instead of a figure.
        var size = h.WindowWidth > 0 ? $"{h.WindowWidth.ToString(inv)}x{h.WindowHeight.ToString(inv)}" : "the window's size as the last run left it";
        console.Out.WriteLine($"Played : {(h.Headless ? "headless" : "in a window")}, {size}, from {h.StartedUtc}");
        console.Out.WriteLine($"Starting save : {h.StartingSave.Count.ToString(inv)} keys");
        // The header can be read even when the input cannot, so only the length is given as
        // unknown.
        if (!recording.InputReadable)
        {
            console.Out.WriteLine("Length : unknown (recorded by another build, whose input this one cannot read)");
        }
        else
        {
            console.Out.WriteLine(string.Create(inv, $"Length : {recording.Frames.Count} frames, {recording.Seconds:F1} s"));
        }

        // A recording without an end record was cut off, so its last frame is taken from the
        // frames read instead of from the record.
        console.Out.WriteLine(recording.End is { } end
            ? $"Ended : {end.Reason}, after {end.Frames.ToString(inv)} frames; saved keys digest {end.Digest}"
            : $"Ended : cut short after frame {recording.Frames.Count.ToString(inv)} (the game did not quit)");
        console.Out.WriteLine(string.Create(inv, $"Size : {recording.Size} bytes"));
        return Ok;
    }
}
