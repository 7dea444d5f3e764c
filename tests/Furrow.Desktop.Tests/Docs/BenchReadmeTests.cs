using System.Reflection;
using System.Text.RegularExpressions;

namespace Furrow.Desktop.Tests.Docs;

/// <summary>bench/README.md has one section a bench: the benches the program finds by name and the sections must be the same.</summary>
public partial class BenchReadmeTests
{
    [Fact]
    public void Every_bench_has_its_section_and_every_section_is_a_bench()
    {
        // The program's own rule (see bench/Furrow.Bench/Program.cs): a class named <Name>Bench with a static Run(string[]).
        var benches = typeof(Furrow.Bench.Program).Assembly.GetTypes()
            .Where(t => t.Name.EndsWith("Bench", StringComparison.Ordinal) && t.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, [typeof(string[])]) is not null)
            .Select(t => t.Name[..^"Bench".Length].ToLowerInvariant())
            .ToHashSet(StringComparer.Ordinal);
        var sections = SectionRegex().Matches(Repository.Read("bench/README.md")).Select(m => m.Groups[1].Value).ToHashSet(StringComparer.Ordinal);

        Assert.True(benches.Count > 10, "the benches were not found");
        var missing = benches.Except(sections).Order(StringComparer.Ordinal).ToList();
        var stale = sections.Except(benches).Order(StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0 && stale.Count == 0,
            "bench/README.md is out of date:" + string.Concat(missing.Select(b => $"\n  add a section \"## {b}\" (its command, options, what it measures, how to read it)"))
            + string.Concat(stale.Select(b => $"\n  remove or rename the section \"## {b}\": there is no such bench")));
    }

    [GeneratedRegex(@"^## ([a-z]+)\s*$", RegexOptions.Multiline)]
    private static partial Regex SectionRegex();
}
