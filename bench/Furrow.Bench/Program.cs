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
            case "render":
                return RenderBench.Run(rest);
            default:
                Console.Error.WriteLine("usage: Furrow.Bench <bench> [options]; benches: render");
                return 1;
        }
    }
}
