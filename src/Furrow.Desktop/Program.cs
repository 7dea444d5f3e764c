/*
 * Turns the command line into one run of the game and an exit code. Main declares the options,
 * whose validators reject bad values during parsing, and its action packs them into a GameOptions
 * that goes to the replay runner or to RunGame. The first RunGame overload checks the recording
 * file and settles the seed; the second builds the session, with a window unless headless, runs
 * the frame loop, ends the session and prints the final state. Order decides what is saved:
 * disposing a session saves it unless it was already shut down or marked unsaved.
 */
using System.CommandLine;
using Furrow.Engine.Storage;

namespace Furrow.Desktop;

public static class Program
{
    /// <summary>The game cannot run: no display, faulty content, or the data folder, the save file or its lock cannot be used.</summary>
    public const int CannotRun = 2;

    /// <summary>The game ran, but its final save could not be written.</summary>
    public const int FinalSaveFailed = 3;

    public static int Main(string[] args)
    {
        // Comes first because the writers behind Console.Out and Console.Error keep the handles
        // they find on first use; attaching later would leave them pointing nowhere.
        ParentConsole.Attach();
        var headless = new Option<bool>("--headless") { Description = "Run the game loop without a window, at a fixed step of 1/60 s" };
        var frames = new Option<int?>("--frames") { Description = "Quit after N frames, through the normal quit path" };
        frames.Validators.Add(r =>
        {
            // A missing value is null, and null fails the "< 1" pattern, so leaving the option out
            // passes while 0 and -5 are refused.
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

        var content = new Option<string?>("--content")
        {
            Description = "Read the game's data (Resources and levels) from DIR instead of the content folder beside the program",
        };

        // Three cases must stay distinct: option absent (null), option given bare (0 by 0), and
        // option given with a size. The action below tells them apart by the value and by whether
        // the option has a parse result.
        var window = new Option<(int Width, int Height)?>("--window")
        {
            Description = "Window size in pixels, WxH, e.g. 540x960 for a phone's upright shape (default: as the last run left it, or 1280x720 landscape); alone, with --replay, replays in a window",
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = r =>
            {
                if (r.Tokens.Count == 0)
                {
                    // Not null, yet the action's "Width: > 0" pattern turns it into no size, so a
                    // bare --window acts like none for the size while its presence still makes
                    // --replay open a window.
                    return (0, 0); // the default size
                }

                var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : string.Empty;
                var parts = text.Split('x', 'X');
                // Both bounds are inclusive. "540x960" gives 540 and 960; "100x200" fails on the
                // 160 minimum, "1x2x3" on the number of parts, and "-200x300" parses as numbers
                // but fails the range.
                if (parts.Length == 2 && int.TryParse(parts[0], System.Globalization.CultureInfo.InvariantCulture, out var w)
                    && int.TryParse(parts[1], System.Globalization.CultureInfo.InvariantCulture, out var h) && w >= 160 && h >= 160 && w <= 16384 && h <= 16384)
                {
                    return (w, h);
                }

                r.AddError($"--window takes WIDTHxHEIGHT in pixels, each 160 to 16384 (got '{text}')");
                // The null is never used as a size: the error just added keeps the action from
                // running.
                return null;
            },
        };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen (F11 toggles it in the window)" };
        var renderScale = new Option<float?>("--render-scale")
        {
            Description = "Draw the 3D view at this fraction of the window's resolution, 0.1 to 1 (the interface stays sharp)",
        };
        renderScale.Validators.Add(r =>
        {
            // NaN needs its own test, since both comparisons are false for it and it would
            // otherwise pass as in range.
            if (r.GetValueOrDefault<float?>() is { } v && (float.IsNaN(v) || v < 0.1f || v > 1f))
            {
                r.AddError($"--render-scale takes a number from 0.1 to 1 (got {v.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
            }
        });
        var adapt = new Option<bool>("--adapt-performance")
        {
            Description = "At start-up, lower the 3D render scale step by step until the game runs at 35 frames per second",
        };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the last frame to PATH (use with --frames)" };
        var record = new Option<string?>("--record") { Description = "Record the session (its starting save, seed, frame times and input) into FILE, to replay it" };
        var replay = new Option<string?>("--replay") { Description = "Replay the recording FILE, headless unless --window is given, on a fresh data folder unless --data-dir is given" };
        var check = new Option<bool>("--check") { Description = "With --replay: exit 1, naming the first differing key, when the replay does not end with the recorded save" };
        replay.Validators.Add(r =>
        {
            // GetResult tells whether --record was on the command line at all, whatever its value.
            // The check sits on one of the two options only, which is enough because it runs
            // whenever --replay is given.
            if (r.GetValueOrDefault<string?>() is not null && r.GetResult(record) is not null)
            {
                r.AddError("--replay and --record cannot be used together");
            }
        });
        check.Validators.Add(r =>
        {
            // Tests the value and not mere presence, so "--check false" is accepted without
            // --replay.
            if (r.GetValueOrDefault<bool>() && r.GetResult(replay) is null)
            {
                r.AddError("--check goes with --replay FILE");
            }
        });

        var audioOut = new Option<string?>("--audio-out") { Description = "Write what the game plays to a WAV file, at the game's own clock (headless: 1/60 s a frame)" };
        var mute = new Option<bool>("--mute") { Description = "Start silent for the session (M mutes and unmutes in the window)" };

        var root = new RootCommand("Furrow, a casual farming game. With no options it opens the window and plays.")
        {
            headless, frames, seed, dataDir, content, window, fullscreen, renderScale, adapt, screenshot, audioOut, mute, record, replay, check,
        };
        // The subcommands get the same dataDir option object that the root holds. Being recursive
        // there, it is also accepted after a subcommand's name, and the shared object is what they
        // read its value with.
        root.Subcommands.Add(Commands.SaveCommand.Create(dataDir, Commands.CommandConsole.System()));
        root.Subcommands.Add(Commands.EventsCommand.Create(dataDir, Commands.CommandConsole.System()));
        root.Subcommands.Add(Commands.IconCommand.Create(Commands.CommandConsole.System()));
        root.Subcommands.Add(Commands.ReplayCommand.Create(Commands.CommandConsole.System()));

        // Runs only when no subcommand was chosen and parsing found no errors, so the values read
        // here have passed the validators above. Its result becomes the exit code.
        root.SetAction(parse =>
        {
            var options = new GameOptions
            {
                Headless = parse.GetValue(headless),
                Frames = parse.GetValue(frames),
                Seed = parse.GetValue(seed),
                DataDir = parse.GetValue(dataDir),
                ContentDir = parse.GetValue(content),
                WindowSize = parse.GetValue(window) is { Width: > 0 } size ? size : null,
                Fullscreen = parse.GetValue(fullscreen),
                ScreenshotPath = parse.GetValue(screenshot),
                RenderScale = parse.GetValue(renderScale),
                AdaptPerformance = parse.GetValue(adapt),
                AudioOut = parse.GetValue(audioOut),
                Mute = parse.GetValue(mute),
                RecordPath = parse.GetValue(record),
            };
            if (parse.GetValue(replay) is { } recording)
            {
                // Passes on whether --window was present, not its size, because a bare --window
                // leaves WindowSize null.
                return Replay.ReplayRun.Run(options, recording, inWindow: parse.GetResult(window) is not null, parse.GetValue(check));
            }

            return RunGame(options);
        });

        return root.Parse(args).Invoke();
    }

    /// <summary>
    /// Without --record this passes straight through. With it, the file is tested and a seed is
    /// fixed before the shared overload starts the session.
    /// </summary>
    private static int RunGame(GameOptions options)
    {
        if (options.RecordPath is not { } path)
        {
            return RunGame(options, null);
        }

        // Before anything starts: a recording that cannot be written stops the run with the game untouched.
        try
        {
            // Creating the file proves it can be written, and empties one that already exists. The
            // handle closes at the end of the try block, before the recorder opens the same path.
            using var probe = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
#pragma warning disable RS0030 // the host owns the console
            Console.Error.WriteLine($"furrow: the recording {path} cannot be written ({e.Message.ReplaceLineEndings(" ").Trim()}); choose another file with --record");
#pragma warning restore RS0030
            return CannotRun;
        }

        // GameSession.Start seeds the generator only when a seed is given, so one is drawn here to
        // make the recorded run's seed known. A seed from the command line wins, including 0.
        return RunGame(options with { Seed = options.Seed ?? NewSeed() }, new Recording(path));
    }

    /// <summary>
    /// Plays one session in the window or headless, with <paramref name="extras"/> (a recording, a replay)
    /// given the session once it is built and told when it ended. Prints the final state last.
    /// </summary>
    internal static int RunGame(GameOptions options, IRunExtras? extras)
    {
#pragma warning disable RS0030 // the host owns the console: log lines and the final state go there
        var console = Console.Out;
        var errors = Console.Error;
#pragma warning restore RS0030
        if (!options.Headless)
        {
            // Opening a window without a display kills the process inside the windowing library: ask first.
            var display = Rendering.DisplayProbe.Check();
            // Returns before the session starts, so the data folder is neither prepared nor
            // locked.
            if (!display.CanOpenWindow)
            {
                errors.WriteLine(Rendering.DisplayProbe.DescribeFailure(display));
                return CannotRun;
            }
        }

        GameSession session;
        // Stays null in a headless run, which is how the loop further down chooses its runner.
        Window.GameWindow? window = null;
        try
        {
            if (options.Headless)
            {
                session = GameSession.Start(options, console, errors);
            }
            else
            {
                // The game is built on another thread while this one opens the window (each takes about half a second).
                var start = BackgroundWork<GameSession>.Begin("furrow session start", () => GameSession.Start(options, console, errors));
                try
                {
                    // The splash goes up as soon as the window is open: the game takes longer to build than the renderers.
                    window = Window.WindowRunner.Open(options, () => console.WriteLine(Window.GameWindow.SplashLine));
                }
                catch
                {
                    // The window failed to open, so nobody will collect the session being built on
                    // the other thread; without this call that work would be left with no owner.
                    start.Abandon();
                    throw;
                }

                // Waits for the build. The catches below rely on the failures of GameSession.Start
                // coming out of this call with their own types.
                session = start.Finish();
            }
        }
        catch (DataFolderException ex)
        {
            // The window may already be open when the session fails, as the two start side by
            // side; it is null when headless or when opening it was what failed.
            window?.Dispose();
            errors.WriteLine("furrow: " + ex.Message);
            return CannotRun;
        }
        catch (Engine.Assets.ContentLoadException ex)
        {
            window?.Dispose();
            // A faulty asset or level: the one line that names the file, the place and the field.
            errors.WriteLine("furrow: " + ex.Message);
            return CannotRun;
        }
        catch
        {
            window?.Dispose();
            throw;
        }

        // These three are filled while the session is open and used after it is closed.
        int code;
        string state;
        string? saveError;
        // Closed before the last lines are printed, so that nothing the shutdown logs comes after them.
        using (session)
        {
            ApplyRenderOptions(session, options);
            ISessionTap? tap;
            try
            {
                tap = extras?.Begin(session, options);
            }
            catch (IOException ex)
            {
                // Nothing was played: the game is closed without its quit's save.
                session.EndUnsaved();
                // The using block for the window is not reached on this path, so it is closed by
                // hand; the session is closed by the using block around this code.
                window?.Dispose();
                errors.WriteLine("furrow: " + ex.Message);
                return CannotRun;
            }

            using (window)
            {
                // A null window is allowed in the using statement, so both kinds of run share this
                // block. The window is closed before the session is shut down below, or disposed.
                code = window is null ? HeadlessRunner.Run(session, options, tap) : window.Run(session, tap);
            }

            if (tap?.QuitsAtEnd ?? true)
            {
                // HeadlessRunner has already shut the session down by now; a repeated call does no
                // work and only reports the first result.
                session.Shutdown();
            }
            else
            {
                // Marks the session as ended, so that the Shutdown inside Dispose does not save
                // after all.
                session.EndUnsaved();
            }

            // Comes after the final save and before the session closes, so the extras can still
            // read the saved keys and write to the log.
            extras?.Ended(session, EndReason(session, options));
            saveError = session.FinalSaveError is { } reason
                ? $"furrow: the game could not be saved to {session.SaveFile}: {reason}. Progress since the last save is lost."
                : null;
            state = session.Game.States.CurrentState ?? "none";
        }

        if (saveError is not null)
        {
            // Plainly, before the last line: a player who closes the game must know the progress is lost.
            console.Flush();
            errors.WriteLine(saveError);
            errors.Flush();
            // Replaces whatever code the loop returned: a run that ended with 0 but could not save
            // exits with 3.
            code = FinalSaveFailed;
        }

        console.WriteLine("Final state : " + state);
        return code;
    }

    /// <summary>Why a session ended, in a few words (kept in a recording).</summary>
    private static string EndReason(GameSession session, GameOptions options) =>
        session.QuitSignalName is { } signal ? "quit on " + signal
        : session.Scene.Application.QuitRequested ? "the game quit"
        : options.Frames is { } limit && session.FramesRun >= limit ? "the frame limit"
        : "the window closed";

    /// <summary>
    /// The upper bound is exclusive, so seeds run from 0 to int.MaxValue - 1 and are never
    /// negative.
    /// </summary>
    private static int NewSeed() => System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MaxValue);

    /// <summary>A run's recording: made once the session is built, ended once it has quit and saved.</summary>
    private sealed class Recording(string path) : IRunExtras
    {
        /// <summary>
        /// Null until Begin succeeds.
        /// </summary>
        private Replay.SessionRecorder? m_recorder;

        /// <summary>
        /// An IOException from starting the recorder is left to RunGame, which then closes the game
        /// unsaved.
        /// </summary>
        public ISessionTap Begin(GameSession session, GameOptions options)
        {
            m_recorder = Replay.SessionRecorder.Start(path, session, options);
            session.Scene.Log.Debug("Recording to " + m_recorder.Path);
            return m_recorder;
        }

        public void Ended(GameSession session, string reason)
        {
            if (m_recorder is null)
            {
                return;
            }

            using (m_recorder)
            {
                m_recorder.Finish(reason, session);
            }

            // Logged after the recorder is disposed, so its Frames, Length and Path must stay
            // readable after that.
            session.Scene.Log.Debug($"Recorded {m_recorder.Frames} frames ({m_recorder.Length} bytes) to {m_recorder.Path}");
        }
    }

    /// <summary>
    /// Called between building the session and its first frame. An option that was not given leaves
    /// the game's own setting alone.
    /// </summary>
    private static void ApplyRenderOptions(GameSession session, GameOptions options)
    {
        var scene = session.Scene;
        if (options.RenderScale is { } scale)
        {
            scene.GetSystem<Engine.Rendering.RenderRegistry>().Settings.RenderScale = scale;
        }

        if (options.AdaptPerformance)
        {
            session.Game.Game.m_adaptPerformances = true;
            // With --render-scale 0.5 and --adapt-performance together, the adapter's starting
            // scale is set to 0.5 as well as the renderer's. Without a scale, or when the scene
            // has no adapter, its start is left as it is.
            if (PerfAdapter.In(scene) is { } adapter && options.RenderScale is { } start)
            {
                adapter.StartRenderScale = start;
            }
        }
    }
}
