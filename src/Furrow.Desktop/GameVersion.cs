using System.Reflection;

namespace Furrow.Desktop;

/// <summary>The game's name and version, as the project file (or the release build's -p:Version) set it.</summary>
public static class GameVersion
{
    /// <summary>The product's name: the window's title and the data folder's name.</summary>
    public const string ProductName = "Furrow";

    /// <summary>The version text, e.g. "0.1.0": what <c>furrow --version</c> prints.</summary>
    public static string Current { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}
