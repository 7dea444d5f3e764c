using System.Globalization;
using Furrow.Desktop;
using Furrow.Engine.Storage;
using Furrow.Testing;

namespace Furrow.PlayHost;

/// <summary>
/// <c>Furrow.PlayHost &lt;data-dir&gt; &lt;seed&gt; [game-minutes] [--until GOAL]</c>: opens the data folder the way the
/// program does (<see cref="GameSession"/>: lock, save file, log file), then lets the play-through bot play
/// headless at 60 frames a second of game time. On stdout, one line each, nothing else: "opened" and the
/// progress the save file held at the start; "flushed" and the progress the file holds whenever it has
/// changed (looked at every 10 frames); "tick" and the frame every 300 frames; "bought" and the frame when a
/// tile has just been bought, then "frame" and the frame number for each of the 30 frames after it (half a
/// second, while its bloc is still on its way); "done" when the monument
/// is finished and the tutorial through (with <c>--until</c>, when the saved progress has reached that
/// <see cref="ProgressGoal"/>), after the normal quit. Exit code 0 when done, 1 when the bot gave up, 2 when the
/// game could not start.
/// <para>
/// <c>Furrow.PlayHost record &lt;data-dir&gt; &lt;seed&gt; &lt;out-dir&gt; GOAL...</c> plays the same way, never killed, and
/// writes the save file as a <see cref="SaveFixture"/> into out-dir (named after the goal, "tiles-26.json")
/// the first time its progress reaches each goal: the starting points of the crash test's stretches.
/// </para>
/// </summary>
public static class Program
{
    public const string Opened = "opened ";
    public const string Flushed = "flushed ";
    public const string Tick = "tick ";
    public const string Done = "done ";
    public const string Stuck = "stuck ";
    public const string Saved = "saved ";
    public const string Bought = "bought ";
    public const string AfterPurchase = "frame ";

    /// <summary>Frames reported one by one after a purchase: half a second at 60 frames a second.</summary>
    public const int FramesAfterPurchase = 30;

    public static int Main(string[] args)
    {
#pragma warning disable RS0030 // this host owns its console: the protocol lines go to stdout
        var output = Console.Out;
        var errors = Console.Error;
#pragma warning restore RS0030
        var record = args.Length > 0 && args[0] == "record";
        if (record)
        {
            args = args[1..];
        }

        if (args.Length < (record ? 4 : 2) || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
        {
            errors.WriteLine("usage: Furrow.PlayHost <data-dir> <seed> [game-minutes] [--until GOAL] | record <data-dir> <seed> <out-dir> GOAL...");
            return 2;
        }

        var minutes = 120f;
        ProgressGoal? until = null;
        var goals = new List<ProgressGoal>();
        var outDir = record ? args[2] : string.Empty;
        for (var i = record ? 3 : 2; i < args.Length; i++)
        {
            if (record)
            {
                goals.Add(ProgressGoal.Parse(args[i]));
            }
            else if (args[i] == "--until" && i + 1 < args.Length)
            {
                until = ProgressGoal.Parse(args[++i]);
            }
            else
            {
                minutes = float.Parse(args[i], CultureInfo.InvariantCulture);
            }
        }

        GameSession session;
        try
        {
            // The game's own log lines stay in the log file; stdout carries the protocol only.
            session = GameSession.Start(new GameOptions { Headless = true, DataDir = args[0], Seed = seed }, TextWriter.Null, errors);
        }
        catch (Exception e) when (e is DataFolderException or Engine.Assets.ContentLoadException)
        {
            errors.WriteLine("furrow: " + e.Message);
            return 2;
        }

        using (session)
        {
            using var progress = new Progress(session.SaveFile, (session.Scene.FindFirst<MonumentElement>(includeInactive: true)?.SaveID() ?? "?") + ":");
            var durable = progress.Read();
            output.WriteLine(Opened + durable);
            output.Flush();
            var rig = Scenario.Drive(session.Scene, session.Game, HeadlessRunner.FrameTime);
            var host = rig.Host;
            var world = session.Game.World;
            var owned = -1;
            var afterPurchase = 0;
            void AfterFrame()
            {
                // The world's list of tiles is made when the land is built, during the first frames.
                var tiles = world.Tiles;
                var ownedNow = 0;
                for (var i = 0; i < tiles.Count; i++)
                {
                    ownedNow += tiles[i].Unlocked ? 1 : 0;
                }

                if (owned < 0 || !world.Built)
                {
                    owned = ownedNow;
                }
                else if (ownedNow > owned)
                {
                    owned = ownedNow;
                    afterPurchase = FramesAfterPurchase;
                    output.WriteLine(Bought + host.Driver.FramesRun.ToString(CultureInfo.InvariantCulture));
                    output.Flush();
                }
                else if (afterPurchase > 0)
                {
                    afterPurchase--;
                    output.WriteLine(AfterPurchase + host.Driver.FramesRun.ToString(CultureInfo.InvariantCulture));
                    output.Flush();
                }

                if (host.Driver.FramesRun % 10 == 0 && progress.Read() is var now && now != durable)
                {
                    durable = now;
                    output.WriteLine(Flushed + now);
                    output.Flush();
                    foreach (var goal in goals.Where(g => g.Met(now)).ToList())
                    {
                        Directory.CreateDirectory(outDir);
                        var file = Path.Combine(outDir, goal.FileName + ".json");
                        File.WriteAllText(file, SaveFixture.Capture(session.SaveFile, now));
                        goals.Remove(goal);
                        output.WriteLine(Saved + file);
                        output.Flush();
                    }
                }

                if (host.Driver.FramesRun % 300 == 0)
                {
                    output.WriteLine(Tick + host.Driver.FramesRun.ToString(CultureInfo.InvariantCulture));
                    output.Flush();
                }
            }

            rig.AfterStep = AfterFrame;
            var bot = new PlayBot(rig.Pilot, seed);
            if (until is not null)
            {
                bot.Finished = _ => until.Met(durable);
            }
            else if (record)
            {
                bot.Finished = b => goals.Count == 0 || (b.MonumentFinished && b.TutorialDone);
            }

            var finished = bot.Play(minutes * 60f);
            session.Shutdown();
            output.WriteLine((finished ? Done : Stuck) + progress.Read() + (finished ? string.Empty : " " + bot.Failure));
            output.Flush();
            return finished ? 0 : 1;
        }
    }
}
