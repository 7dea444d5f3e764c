namespace Furrow.Engine.Platform;

/// <summary>What the game may ask of the device it runs on.</summary>
public interface IPlatform
{
    /// <summary>The system language as an English name ("French", "English").</summary>
    string SystemLanguage { get; }

    string DeviceModel { get; }

    bool SupportsVibration { get; }

    /// <summary>Opens an http(s) address in the system browser; other schemes are refused.</summary>
    bool OpenUrl(string url);
}
