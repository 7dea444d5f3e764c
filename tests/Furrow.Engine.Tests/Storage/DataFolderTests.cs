/*
 * Checks the two steps by which a data folder is found: DataFolder.Resolve works out a path from
 * an override, a product name, a platform and a variable lookup, and DataFolder.Prepare makes that
 * path usable on disk. Platform and variables are passed in, so the conventions of all three
 * systems are tested on whichever one runs the tests. The Prepare tests work in a temporary folder
 * that xUnit's fresh instance per test creates and Dispose gives back.
 */
using Furrow.Engine.Storage;

namespace Furrow.Engine.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    private const string Product = "Furrow";

    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    /// <summary>
    /// On Linux a trailing slash is dropped, and an empty or relative XDG_DATA_HOME counts as
    /// unset, so the path is built from HOME. Windows without APPDATA rebuilds the same path from
    /// USERPROFILE, and macOS ignores XDG_DATA_HOME.
    /// </summary>
    [Theory]
    [InlineData(DataFolderPlatform.Linux, "XDG_DATA_HOME=/data/xdg;HOME=/home/ann", "/data/xdg/Furrow")]
    [InlineData(DataFolderPlatform.Linux, "XDG_DATA_HOME=/data/xdg/;HOME=/home/ann", "/data/xdg/Furrow")]
    [InlineData(DataFolderPlatform.Linux, "HOME=/home/ann", "/home/ann/.local/share/Furrow")]
    [InlineData(DataFolderPlatform.Linux, "XDG_DATA_HOME=;HOME=/home/ann", "/home/ann/.local/share/Furrow")]
    [InlineData(DataFolderPlatform.Linux, "XDG_DATA_HOME=relative/dir;HOME=/home/ann", "/home/ann/.local/share/Furrow")]
    [InlineData(DataFolderPlatform.Windows, @"APPDATA=C:\Users\ann\AppData\Roaming;USERPROFILE=C:\Users\ann", @"C:\Users\ann\AppData\Roaming\Furrow")]
    [InlineData(DataFolderPlatform.Windows, @"USERPROFILE=C:\Users\ann", @"C:\Users\ann\AppData\Roaming\Furrow")]
    [InlineData(DataFolderPlatform.MacOS, "HOME=/Users/ann;XDG_DATA_HOME=/ignored", "/Users/ann/Library/Application Support/Furrow")]
    public void The_default_folder_follows_the_platform_convention(DataFolderPlatform platform, string variables, string expected)
    {
        Assert.Equal(expected, DataFolder.Resolve(null, Product, platform, Environment(variables)));
    }

    [Theory]
    [InlineData(DataFolderPlatform.Linux, "/data/xdg/Other Product")]
    [InlineData(DataFolderPlatform.Windows, @"C:\Users\ann\AppData\Roaming\Other Product")]
    [InlineData(DataFolderPlatform.MacOS, "/Users/ann/Library/Application Support/Other Product")]
    public void The_folder_is_named_after_the_host_product(DataFolderPlatform platform, string expected)
    {
        // One set of variables serves the three platforms. Only HOME differs, because the macOS
        // path is built from it, while the other two use XDG_DATA_HOME and APPDATA.
        var env = Environment(@"XDG_DATA_HOME=/data/xdg;HOME=" + (platform == DataFolderPlatform.MacOS ? "/Users/ann" : "/home/ann") + @";APPDATA=C:\Users\ann\AppData\Roaming");
        Assert.Equal(expected, DataFolder.Resolve(null, "Other Product", platform, env));
        // A blank product name is an ArgumentException, not the DataFolderException that unusable
        // settings give; Assert.Throws accepts the exact type only.
        Assert.Throws<ArgumentException>(() => DataFolder.Resolve(null, " ", platform, env));
    }

    [Theory]
    [InlineData(DataFolderPlatform.Linux, "XDG_DATA_HOME")]
    [InlineData(DataFolderPlatform.Windows, "APPDATA")]
    [InlineData(DataFolderPlatform.MacOS, "HOME")]
    public void Without_the_needed_variables_resolution_fails_pointing_to_the_option(DataFolderPlatform platform, string named)
    {
        var e = Assert.Throws<DataFolderException>(() => DataFolder.Resolve(null, Product, platform, Environment("")));
        // On Linux the message names XDG_DATA_HOME, although HOME alone would also do.
        Assert.Contains(named, e.Message, StringComparison.Ordinal);
        Assert.Contains("--data-dir", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_override_wins_and_is_made_absolute()
    {
        var env = Environment("XDG_DATA_HOME=/data/xdg;HOME=/home/ann");
        // The variables would give /data/xdg/Furrow. The override replaces that whole path, and no
        // product folder is added to it.
        Assert.Equal(m_folder.Path, DataFolder.Resolve(m_folder.Path, Product, DataFolderPlatform.Linux, env));
        // A relative override is taken from the current directory, as Path.GetFullPath does.
        Assert.Equal(Path.GetFullPath("saves"), DataFolder.Resolve("saves", Product, DataFolderPlatform.Linux, env));
        // Null means no override, but a blank one is an error: it does not fall back to the folder
        // the variables name.
        var blank = Assert.Throws<DataFolderException>(() => DataFolder.Resolve("  ", Product, DataFolderPlatform.Linux, env));
        Assert.Contains("--data-dir", blank.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Prepare_creates_missing_folders_and_leaves_only_them()
    {
        var target = Path.Combine(m_folder.Path, "a", "b", "Furrow");
        Assert.Equal(target, DataFolder.Prepare(target));
        Assert.True(Directory.Exists(target));
        // The folder is empty afterwards, so the check that it can be written leaves no file
        // behind.
        Assert.Empty(Directory.EnumerateFileSystemEntries(target));
        // An existing, writable folder is fine as it is.
        Assert.Equal(target, DataFolder.Prepare(target + Path.DirectorySeparatorChar));
    }

    [Fact]
    public void Write_probes_left_behind_by_a_killed_run_are_cleaned_up()
    {
        var target = m_folder.Path;
        // A leftover probe is a file named with this prefix and the 32 hex digits of a Guid. The
        // entries made next each miss part of that pattern.
        var stale = Path.Combine(target, ".write-probe-" + Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(stale, [1]);
        File.WriteAllText(Path.Combine(target, "save.db"), "kept");
        Directory.CreateDirectory(Path.Combine(target, ".write-probe-folder")); // not ours: a folder is left alone
        File.WriteAllText(Path.Combine(target, "write-probe-note"), "kept");

        DataFolder.Prepare(target);

        Assert.False(File.Exists(stale));
        // The full listing also shows that this run's own probe is gone. Enumeration order is not
        // guaranteed, hence the ordinal sort, which puts the dot first.
        Assert.Equal(
            [".write-probe-folder", "save.db", "write-probe-note"],
            Directory.GetFileSystemEntries(target).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// In the first case the target itself is a regular file; in the second a file stands where a
    /// parent folder is needed, so creating the path must fail on the way.
    /// </summary>
    [Theory]
    [InlineData("file")]
    [InlineData("file/sub/Furrow")]
    public void An_unusable_folder_is_refused_in_one_line_naming_it_and_nothing_is_written(string relative)
    {
        var blocker = Path.Combine(m_folder.Path, "file");
        File.WriteAllText(blocker, "a regular file");
        var target = Path.Combine(m_folder.Path, relative);

        var e = Assert.Throws<DataFolderException>(() => DataFolder.Prepare(target));

        Assert.StartsWith($"The data folder {target} cannot be used: ", e.Message, StringComparison.Ordinal);
        Assert.EndsWith("Choose another folder with --data-dir.", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
        // The blocker is still the only entry, so the failed attempt left no half-made folders or
        // probe files.
        Assert.Equal([blocker], Directory.GetFileSystemEntries(m_folder.Path));
        Assert.Equal("a regular file", File.ReadAllText(blocker));
    }

    /// <summary>
    /// Builds a variable lookup from text such as "A=1;B=", hiding System.Environment within this
    /// class so that tests do not read the real one. A name listed twice throws in ToDictionary.
    /// </summary>
    private static Func<string, string?> Environment(string variables)
    {
        // Each pair is cut at its first '=' only, so values may contain more of them and "B="
        // gives an empty value. Dropping empty entries matters because one without '=' would have
        // no second part to read.
        var map = variables.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('=', 2))
            .ToDictionary(pair => pair[0], pair => (string?)pair[1], StringComparer.Ordinal);
        // A name that is not listed gives null, which keeps an unset variable distinct from one
        // set to an empty value.
        return name => map.GetValueOrDefault(name);
    }
}
