namespace Furrow.Engine.Storage;

/// <summary>The desktop families whose conventions decide where the default data folder lives.</summary>
public enum DataFolderPlatform
{
    /// <summary>Linux and other Unix systems: the XDG data home.</summary>
    Linux,

    /// <summary>The roaming application data folder.</summary>
    Windows,

    /// <summary>~/Library/Application Support.</summary>
    MacOS,
}
