namespace Furrow.Engine.Time;

/// <summary>
/// The one sanctioned reading of the calendar clock, for names of files (backups, screenshots) and
/// nothing that affects play. Game time comes from <see cref="Clock"/>.
/// </summary>
public static class WallClock
{
#pragma warning disable RS0030 // this is the sanctioned wrapper around the wall clock
    public static DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030

    /// <summary>A compact UTC stamp usable in file names on every platform: 20261223T151000Z.</summary>
    public static string FileStamp() => UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
}
