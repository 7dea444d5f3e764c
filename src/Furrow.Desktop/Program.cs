using Furrow.Desktop.Rendering;

namespace Furrow.Desktop;

/// <summary>Entry point of the player's program. The game loop is wired here once the scene side lands.</summary>
public static class Program
{
    /// <summary>Checks that a window can open (unless --headless) and runs.</summary>
    public static int Main(string[] args)
    {
        bool headless = args.Contains("--headless");
        if (!headless)
        {
            DisplayStatus display = DisplayProbe.Check();
            if (!display.CanOpenWindow)
            {
#pragma warning disable RS0030 // the host's own command-line output
                Console.Error.WriteLine(DisplayProbe.DescribeFailure(display));
#pragma warning restore RS0030
                return 2;
            }
        }
        return 0;
    }
}
