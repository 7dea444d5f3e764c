namespace Furrow.Bench;

/// <summary>Runs one benchmark named by the first argument.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string name = args.Length > 0 ? args[0] : "";
        string[] rest = args.Length > 0 ? args[1..] : [];
        switch (name)
        {
            case "tween":
                return TweenBench.Run(rest);
            default:
                Console.Error.WriteLine("usage: Furrow.Bench <bench> [options]; benches: tween");
                return 1;
        }
    }
}
