using System.Text;
using System.Text.RegularExpressions;

namespace Furrow.Desktop.Tests.Docs;

/// <summary>
/// docs/MAP.md says which files make each feature. It stays true only if it is checked: every path it
/// names must exist, every file of the game and the host must be named in it, and every folder of the
/// engine and the service stand-ins (mapped by folder) too.
/// </summary>
public partial class MapTests
{
    private const string MapFile = "docs/MAP.md";

    // Mapped file by file.
    private static readonly string[] s_fileRoots = ["src/Furrow.Game", "src/Furrow.Desktop"];

    // Mapped by folder (and the files at their top).
    private static readonly string[] s_folderRoots = ["src/Furrow.Engine", "src/Furrow.Sdk"];

    private static readonly string[] s_pathStarts = ["src/", "tests/", "bench/", "content/", "tools/", "docs/"];

    [Fact]
    public void The_map_names_every_file_of_the_game_and_only_files_that_exist()
    {
        var named = NamedPaths(Repository.Read(MapFile));
        var problems = Problems(Repository.Root, named);
        Assert.True(problems.Count == 0, Report(problems));
    }

    [Fact]
    public void A_new_file_a_lost_file_and_a_new_engine_folder_are_each_reported_by_path()
    {
        // A small repository: one mapped game file, one game file the map does not name, a named file that
        // is gone and an engine folder the map does not name.
        var root = FurrowProcess.TempFolder();
        try
        {
            foreach (var file in (string[])["src/Furrow.Game/sites/Mapped.cs", "src/Furrow.Game/sites/Added.cs", "src/Furrow.Game/Furrow.Game.csproj",
                "src/Furrow.Game/obj/Generated.cs", "src/Furrow.Engine/Physics/World.cs", "src/Furrow.Engine/Grid/Cells.cs"])
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, file))!);
                File.WriteAllText(Path.Combine(root, file), string.Empty);
            }

            var map = "- Site: `src/Furrow.Game/sites/Mapped.cs`, `src/Furrow.Game/sites/Moved.cs`\n| `src/Furrow.Engine/Physics/` | physics |";
            var problems = Problems(root, NamedPaths(map));
            Assert.Equal(
                ["add `src/Furrow.Engine/Grid/`", "add `src/Furrow.Game/sites/Added.cs`", "remove `src/Furrow.Game/sites/Moved.cs`"],
                problems.Select(p => p.Split(" (", 2)[0]).Order(StringComparer.Ordinal));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>The repository paths in backticks, e.g. `src/Furrow.Game/sites/FarmFieldElement.cs`; a folder ends in '/'.</summary>
    private static HashSet<string> NamedPaths(string map) =>
        [.. PathRegex().Matches(map).Select(m => m.Groups[1].Value).Where(p => s_pathStarts.Any(s => p.StartsWith(s, StringComparison.Ordinal)))];

    private static List<string> Problems(string root, HashSet<string> named)
    {
        var problems = new List<string>();
        foreach (var path in named.Order(StringComparer.Ordinal))
        {
            var full = Path.Combine(root, path);
            if (!File.Exists(full) && !Directory.Exists(full))
            {
                problems.Add($"remove `{path}` (the map names it, but there is no such file or folder: it was moved, renamed or deleted)");
            }
        }

        foreach (var top in s_fileRoots)
        {
            foreach (var file in Files(root, top).Where(f => !named.Contains(f)))
            {
                problems.Add($"add `{file}` (a file of {top} that the map does not name) under the feature it belongs to");
            }
        }

        foreach (var top in s_folderRoots.Where(t => Directory.Exists(Path.Combine(root, t))))
        {
            foreach (var folder in Directory.GetDirectories(Path.Combine(root, top)).Select(d => top + "/" + Path.GetFileName(d) + "/").Where(Source))
            {
                if (!named.Contains(folder))
                {
                    problems.Add($"add `{folder}` (a folder of {top} that the map does not name) to its table");
                }
            }

            foreach (var file in Directory.GetFiles(Path.Combine(root, top)).Select(f => top + "/" + Path.GetFileName(f)).Where(Source))
            {
                if (!named.Contains(file))
                {
                    problems.Add($"add `{file}` (a file at the top of {top} that the map does not name) to its table");
                }
            }
        }

        return problems;
    }

    // Every file below the folder, as a repository path with '/', leaving out the build's output and the project file.
    private static IEnumerable<string> Files(string root, string top)
    {
        var folder = Path.Combine(root, top);
        if (!Directory.Exists(folder))
        {
            return [];
        }

        return Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(Source)
            .Order(StringComparer.Ordinal);
    }

    private static bool Source(string path)
    {
        var parts = path.TrimEnd('/').Split('/');
        return !path.EndsWith(".csproj", StringComparison.Ordinal)
            && !parts.Any(p => p is "bin" or "obj" || p.StartsWith('.'));
    }

    private static string Report(List<string> problems)
    {
        var text = new StringBuilder(MapFile).Append(" is out of date; change it so:");
        foreach (var problem in problems)
        {
            text.Append("\n  ").Append(problem);
        }

        return text.ToString();
    }

    [GeneratedRegex("`([^`\\s]+)`")]
    private static partial Regex PathRegex();
}
