namespace Furrow.Engine.Storage;

/// <summary>
/// Where the save and the log live. <see cref="Resolve(string?, string)"/> picks the folder (the --data-dir
/// path when given, else the platform's per-user data folder + the host's product name); <see cref="Prepare"/>
/// makes sure it exists and can be written before anything is put in it.
/// </summary>
public static class DataFolder
{
    /// <summary>The command-line option that overrides the default folder.</summary>
    public const string OverrideOption = "--data-dir";

    // The probe file written to prove the folder writable; a run killed between writing and deleting it
    // leaves one behind.
    private const string ProbePrefix = ".write-probe-";

    internal const string ChooseAnother = "Choose another folder with " + OverrideOption + ".";

    /// <summary>The family of the running system.</summary>
    public static DataFolderPlatform CurrentPlatform =>
        OperatingSystem.IsWindows() ? DataFolderPlatform.Windows
        : OperatingSystem.IsMacOS() ? DataFolderPlatform.MacOS
        : DataFolderPlatform.Linux;

    /// <summary>Resolves the folder for the running system and this process's environment.</summary>
    /// <exception cref="DataFolderException">No folder can be derived (see the other overload).</exception>
    public static string Resolve(string? overridePath, string productName) =>
        Resolve(overridePath, productName, CurrentPlatform, Environment.GetEnvironmentVariable);

    /// <summary>
    /// Resolves the folder: <paramref name="overridePath"/> made absolute when given; otherwise, for a
    /// <paramref name="productName"/> P, $XDG_DATA_HOME/P (only when absolute) or $HOME/.local/share/P on
    /// Linux, %APPDATA%\P (or %USERPROFILE%\AppData\Roaming\P) on Windows, and
    /// $HOME/Library/Application Support/P on macOS. Touches no file.
    /// </summary>
    /// <param name="productName">The host's name for itself, the folder's name inside the platform's data folder.</param>
    /// <param name="environment">Reads an environment variable; null or empty means unset.</param>
    /// <exception cref="DataFolderException">The override is blank or not a valid path, or the variables
    /// the platform needs are unset.</exception>
    public static string Resolve(string? overridePath, string productName, DataFolderPlatform platform, Func<string, string?> environment)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(productName);
        ArgumentNullException.ThrowIfNull(environment);
        if (overridePath != null)
        {
            if (string.IsNullOrWhiteSpace(overridePath))
            {
                throw new DataFolderException($"The folder given with {OverrideOption} is empty. Give the path of a folder that can be written.");
            }
            try
            {
                return Path.TrimEndingDirectorySeparator(Path.GetFullPath(overridePath));
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                throw new DataFolderException($"The folder given with {OverrideOption} is not a valid path: {overridePath}. {ChooseAnother}", e);
            }
        }

        string? Variable(string name) => environment(name) is { Length: > 0 } value ? value : null;

        switch (platform)
        {
            case DataFolderPlatform.Windows:
                if (Variable("APPDATA") is { } appData)
                {
                    return Join('\\', appData, productName);
                }
                if (Variable("USERPROFILE") is { } profile)
                {
                    return Join('\\', profile, "AppData", "Roaming", productName);
                }
                throw new DataFolderException($"Cannot find the data folder: neither APPDATA nor USERPROFILE is set. {ChooseAnother}");

            case DataFolderPlatform.MacOS:
                if (Variable("HOME") is { } macHome)
                {
                    return Join('/', macHome, "Library", "Application Support", productName);
                }
                throw new DataFolderException($"Cannot find the data folder: HOME is not set. {ChooseAnother}");

            default:
                // A relative XDG_DATA_HOME is invalid by the XDG rules and must be ignored.
                if (Variable("XDG_DATA_HOME") is { } xdg && xdg.StartsWith('/'))
                {
                    return Join('/', xdg, productName);
                }
                if (Variable("HOME") is { } home)
                {
                    return Join('/', home, ".local", "share", productName);
                }
                throw new DataFolderException($"Cannot find the data folder: neither XDG_DATA_HOME nor HOME is set. {ChooseAnother}");
        }
    }

    /// <summary>
    /// Creates <paramref name="path"/> if needed and proves it writable by writing and deleting a probe
    /// file. Returns the absolute path. On failure every folder this call created is removed again, so
    /// nothing is left behind anywhere.
    /// </summary>
    /// <exception cref="DataFolderException">The folder cannot be created or written; the one-line message
    /// names it and suggests --data-dir.</exception>
    public static string Prepare(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string full;
        try
        {
            full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw Unusable(path, e);
        }

        // The folders that do not exist yet, innermost first: the ones to remove again on failure.
        var missing = new List<string>();
        for (var dir = full; !string.IsNullOrEmpty(dir) && !Directory.Exists(dir); dir = Path.GetDirectoryName(dir))
        {
            missing.Add(dir);
        }

        try
        {
            Directory.CreateDirectory(full);
            RemoveStaleProbes(full);
            var probe = Path.Combine(full, $"{ProbePrefix}{Guid.NewGuid():N}");
            try
            {
                using var stream = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                stream.WriteByte(1);
                stream.Flush(flushToDisk: true);
            }
            finally
            {
                File.Delete(probe);
            }
            return full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            RemoveEmpty(missing);
            throw Unusable(full, e);
        }
    }

    private static DataFolderException Unusable(string folder, Exception e)
    {
        var reason = e.Message.ReplaceLineEndings(" ").Trim().TrimEnd('.');
        return new DataFolderException($"The data folder {folder} cannot be used: {reason}. {ChooseAnother}", e);
    }

    /// <summary>
    /// Deletes the probe files earlier runs left (killed before they could delete theirs). A probe another
    /// run is writing at this moment may go too: that run only deletes a file that is already gone.
    /// </summary>
    private static void RemoveStaleProbes(string folder)
    {
        foreach (var file in Directory.EnumerateFiles(folder, ProbePrefix + "*"))
        {
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left for a later run: the probe of this run is what proves the folder.
            }
        }
    }

    private static void RemoveEmpty(List<string> createdInnermostFirst)
    {
        foreach (var dir in createdInnermostFirst)
        {
            try
            {
                if (Directory.Exists(dir) && !Directory.EnumerateFileSystemEntries(dir).Any())
                {
                    Directory.Delete(dir);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Best effort: the original failure is what gets reported.
            }
        }
    }

    private static string Join(char separator, string baseFolder, params string[] parts)
    {
        var result = baseFolder.TrimEnd('/', '\\');
        foreach (var part in parts)
        {
            result = result + separator + part;
        }
        return result;
    }
}
