namespace Furrow.Bench;

/// <summary>Runs one benchmark by name: <c>Furrow.Bench land [rounds]</c>.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var name = args.Length > 0 ? args[0] : string.Empty;
        var rest = args.Length > 1 ? args[1..] : [];
        switch (name)
        {
            case "land":
                LandBench.Run(rest);
                return 0;
            default:
                Console.Error.WriteLine("usage: Furrow.Bench <bench> [args]; benches: land");
                return 2;
        }
    }
}
