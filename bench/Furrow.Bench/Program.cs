using System.Reflection;

namespace Furrow.Bench;

/// <summary>
/// Runs one benchmark by name: <c>furrow-bench physics</c> calls <c>PhysicsBench.Run(args)</c>. A benchmark is
/// any class here named <c>&lt;Name&gt;Bench</c> with a static <c>Run(string[])</c>, so adding one needs no change here.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var benches = typeof(Program).Assembly.GetTypes()
            .Where(t => t.Name.EndsWith("Bench", StringComparison.Ordinal) && t.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, [typeof(string[])]) is not null)
            .ToDictionary(t => t.Name[..^"Bench".Length].ToLowerInvariant(), t => t);
        if (args.Length == 0 || !benches.TryGetValue(args[0].ToLowerInvariant(), out var type))
        {
            Console.Error.WriteLine($"usage: Furrow.Bench <{string.Join('|', benches.Keys.Order())}> [options]");
            return 2;
        }

        var result = type.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, [typeof(string[])])!.Invoke(null, [args[1..]]);
        return result is int code ? code : 0;
    }
}
