using System.Reflection;
using Xunit;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Furrow.Testing.Ordering;

/// <summary>
/// Starts the test collections named by the assembly's <see cref="RunFirstAttribute"/> first, in its
/// order, then the others in xunit's own order. The classes run side by side on as many threads as
/// there are cores, each starting when a thread is free: a class of a minute or two that happens to
/// come late in xunit's order (a hash) finishes long after all the others, so the long ones go first.
/// Use it with <c>[assembly: TestCollectionOrderer(LongestFirstOrderer.TypeName, LongestFirstOrderer.AssemblyName)]</c>.
/// </summary>
public sealed class LongestFirstOrderer : ITestCollectionOrderer
{
    public const string TypeName = "Furrow.Testing.Ordering.LongestFirstOrderer";
    public const string AssemblyName = "Furrow.Testing";

    private readonly DefaultTestCollectionOrderer m_default = new();

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        var all = m_default.OrderTestCollections(testCollections).ToList();
        if (all.Count == 0 || (all[0].TestAssembly.Assembly as IReflectionAssemblyInfo)?.Assembly.GetCustomAttribute<RunFirstAttribute>() is not { } first)
        {
            return all;
        }

        var rank = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < first.Classes.Count; i++)
        {
            rank.TryAdd(first.Classes[i].FullName!, i);
        }

        // A class's own collection is named after the class; a shared one by its definition's class.
        int RankOf(ITestCollection c) =>
            rank.TryGetValue(c.CollectionDefinition?.Name ?? c.DisplayName.Replace("Test collection for ", string.Empty, StringComparison.Ordinal), out var r) ? r : int.MaxValue;

        return all.Select((c, i) => (Collection: c, Rank: RankOf(c), Index: i)).OrderBy(e => e.Rank).ThenBy(e => e.Index).Select(e => e.Collection).ToList();
    }
}
