namespace Furrow.Bench;

/// <summary>Runs one benchmark, chosen by the first argument: dotnet run -c Release --project bench/Furrow.Bench -- store</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var rest = args.Length > 1 ? args[1..] : [];
        switch (args.Length > 0 ? args[0] : string.Empty)
        {
            case "store":
                return StoreBench.Run(rest);
            case "core":
                return CoreBench.Run(rest);
            case "characters":
                return CharactersBench.Run(rest);
            default:
                Console.Error.WriteLine("usage: Furrow.Bench <bench> [arguments]; benches: characters, core, store");
                return 2;
        }
    }
}
