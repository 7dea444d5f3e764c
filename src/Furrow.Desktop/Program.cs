using System.CommandLine;
using Furrow.Engine.Storage;

namespace Furrow.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var headless = new Option<bool>("--headless") { Description = "Run the game loop without a window, at a fixed step of 1/60 s" };
        var frames = new Option<int?>("--frames") { Description = "Quit after N frames, through the normal quit path" };
        frames.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is < 1)
            {
                r.AddError("--frames must be at least 1");
            }
        });
        var seed = new Option<int?>("--seed") { Description = "Seed the random generator for a reproducible run" };
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Folder for the save file and the log (default: the platform's data folder, see README)",
            Recursive = true,
        };

        var root = new RootCommand("Furrow, a casual farming game. With no options it opens the window and plays.")
        {
            headless, frames, seed, dataDir,
        };

        root.SetAction(parse =>
        {
            var options = new GameOptions
            {
                Headless = parse.GetValue(headless),
                Frames = parse.GetValue(frames),
                Seed = parse.GetValue(seed),
                DataDir = parse.GetValue(dataDir),
            };
            return RunGame(options);
        });

        return root.Parse(args).Invoke();
    }

    private static int RunGame(GameOptions options)
    {
#pragma warning disable RS0030 // the host owns the console: log lines and the final state go there
        var console = Console.Out;
        var errors = Console.Error;
#pragma warning restore RS0030
        GameSession session;
        try
        {
            session = GameSession.Start(options, console);
        }
        catch (DataFolderException ex)
        {
            errors.WriteLine("furrow: " + ex.Message);
            return 2;
        }

        using (session)
        {
            var code = HeadlessRunner.Run(session, options);
            console.WriteLine("Final state : " + (session.Game.States.CurrentState ?? "none"));
            return code;
        }
    }
}
