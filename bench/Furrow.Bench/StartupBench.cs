using System.Diagnostics;
using Furrow.Desktop.Window;

namespace Furrow.Bench;

/// <summary>
/// The window's start, side by side: <c>tools/play.sh</c> (the built game through <c>dotnet</c>, as a
/// developer starts it) against the published release (self-contained, ReadyToRun), each started as a
/// new process on a new data folder, in alternating order, until the window shows its first frame
/// (the game logs <see cref="WindowRunner.FirstFrameLine"/>) and until the menu opens ("View opened :
/// menu"), and, apart, until the splash the window shows while the game is still being built
/// (<see cref="GameWindow.SplashLine"/>: its first picture, when the game was not ready in time). The system's file cache is warm for both (it is not dropped: the machine is shared), so
/// this is a new process's start, not a first start after booting. Needs a display (<c>xvfb-run -a</c>).
/// Usage: <c>startup [runs] [--published PATH]... [--size WxH]</c> (the window's size for every start, so that builds
/// with other defaults are compared on the same window): each PATH is a published <c>furrow</c> executable or a
/// linux-x64 release archive (give several to compare builds); by default the newest
/// <c>dist/furrow-*-linux-x64.tar.gz</c>, unpacked into an empty folder. Also prints the sizes of the archives in <c>dist/</c>.
/// </summary>
public static class StartupBench
{
    private static readonly TimeSpan s_bound = TimeSpan.FromSeconds(60);

    public static int Run(string[] args)
    {
        var runs = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 10;
        var given = Options(args, "--published");
        var size = Options(args, "--size").LastOrDefault();
        var root = RepoRoot();
        var dist = Path.Combine(root, "dist");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("startup needs a display: run it under xvfb-run -a");
            return 2;
        }

        var unpacked = Path.Combine(Path.GetTempPath(), "furrow-startup-" + Guid.NewGuid().ToString("N"));
        try
        {
            if (given.Count == 0 && Directory.Exists(dist)
                && Directory.GetFiles(dist, "furrow-*-linux-x64.tar.gz").OrderBy(File.GetLastWriteTimeUtc).LastOrDefault() is { } newest)
            {
                given.Add(newest);
            }

            if (given.Count == 0)
            {
                Console.Error.WriteLine("no release to measure: run tools/publish.sh first, or give --published PATH");
                return 2;
            }

            var play = Path.Combine(root, "tools", "play.sh");
            // play.sh builds on its first run; its later runs are the start a developer sees.
            Exec(play, "--version");
            var variants = new List<(string Name, string File)> { ("tools/play.sh", play) };
            for (var i = 0; i < given.Count; i++)
            {
                var path = given[i];
                var executable = path.EndsWith(".tar.gz", StringComparison.Ordinal) ? Unpack(path, Path.Combine(unpacked, i.ToString(System.Globalization.CultureInfo.InvariantCulture))) : Path.GetFullPath(path);
                variants.Add((given.Count == 1 ? "published" : "published " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), executable));
                Console.WriteLine($"{variants[^1].Name} = {executable}");
            }
            var results = variants.ToDictionary(v => v.Name, _ => (Splash: new List<double>(), First: new List<double>(), Menu: new List<double>()));
            Console.WriteLine($"startup: {runs} runs each, in turns (the order reversed every other run)");
            for (var i = 0; i < runs; i++)
            {
                foreach (var v in i % 2 == 0 ? variants : Enumerable.Reverse(variants))
                {
                    var (splash, first, menu) = Start(v.File, size);
                    results[v.Name].Splash.Add(double.IsNaN(splash) ? first : splash);
                    results[v.Name].First.Add(first);
                    results[v.Name].Menu.Add(menu);
                }
            }

            Console.WriteLine($"{"start",-16}{"window's first picture: median",32}{"min",8}{"max",8}{"game's first frame",20}{"min",8}{"max",8}{"menu: median",16}{"min",8}{"max",8}   (seconds)");
            foreach (var (name, (splash, first, menu)) in results)
            {
                Console.WriteLine($"{name,-16}{Stat(splash, Median),32}{Stat(splash, Enumerable.Min),8}{Stat(splash, Enumerable.Max),8}{Stat(first, Median),20}{Stat(first, Enumerable.Min),8}{Stat(first, Enumerable.Max),8}{Stat(menu, Median),16}{Stat(menu, Enumerable.Min),8}{Stat(menu, Enumerable.Max),8}");
            }

            Console.WriteLine("(the window's first picture is the splash where one was shown, else the game's first frame; n/a: a build that does not log it)");

            if (Directory.Exists(dist))
            {
                Console.WriteLine("archives in dist/:");
                foreach (var file in Directory.GetFiles(dist).Order(StringComparer.Ordinal))
                {
                    Console.WriteLine($"  {Path.GetFileName(file),-40}{new FileInfo(file).Length / 1048576.0,8:F1} MB");
                }
            }

            return 0;
        }
        finally
        {
            if (Directory.Exists(unpacked))
            {
                Directory.Delete(unpacked, true);
            }
        }
    }

    /// <summary>Seconds from the process's start to the splash (NaN when none), the game's first frame shown and the menu.</summary>
    private static (double Splash, double First, double Menu) Start(string file, string? size)
    {
        var data = Path.Combine(Path.GetTempPath(), "furrow-startup-data-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(data);
        if (size is not null)
        {
            psi.ArgumentList.Add("--window");
            psi.ArgumentList.Add(size);
        }
        double splash = double.NaN, first = double.NaN, menu = double.NaN;
        using var done = new ManualResetEventSlim();
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(psi)!;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == GameWindow.SplashLine && double.IsNaN(splash))
            {
                splash = clock.Elapsed.TotalSeconds;
            }
            else if (e.Data == WindowRunner.FirstFrameLine && double.IsNaN(first))
            {
                first = clock.Elapsed.TotalSeconds;
            }
            else if (e.Data == "View opened : menu" && double.IsNaN(menu))
            {
                menu = clock.Elapsed.TotalSeconds;
                done.Set();
            }
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var reached = done.Wait(s_bound);
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
        Directory.Delete(data, true);
        if (!reached)
        {
            throw new InvalidOperationException($"{file} did not reach the menu within {s_bound.TotalSeconds} s");
        }

        return (splash, first, menu);
    }

    private static string Unpack(string archive, string into)
    {
        Directory.CreateDirectory(into);
        Exec("tar", "-C", into, "-xzf", archive);
        var folder = Directory.GetDirectories(into).Single();
        return Path.Combine(folder, "furrow");
    }

    private static void Exec(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} exited with {p.ExitCode}");
        }
    }

    private static List<string> Options(string[] args, string name)
    {
        var values = new List<string>();
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == name)
            {
                values.Add(args[++i]);
            }
        }

        return values;
    }

    private static string Stat(List<double> values, Func<List<double>, double> stat)
    {
        var known = values.Where(v => !double.IsNaN(v)).ToList();
        return known.Count == 0 ? "n/a" : stat(known).ToString("F3", System.Globalization.CultureInfo.InvariantCulture);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private static string RepoRoot()
    {
        for (var dir = AppContext.BaseDirectory; dir is not null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(Path.Combine(dir, "Furrow.slnx")))
            {
                return dir;
            }
        }

        throw new InvalidOperationException("the repository (Furrow.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
