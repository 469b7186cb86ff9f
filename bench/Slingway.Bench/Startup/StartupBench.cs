using System.Diagnostics;
using System.Globalization;

namespace Slingway.Bench.Startup;

/// <summary>
/// "startup": time from process start to the first presented frame of the game (<c>--report-first-frame</c>)
/// against a bare raylib window that draws one cube (Slingway.Bench.BareWindow), both started as their built
/// executables, the way <c>dotnet run</c> starts them, alternately under the same display. Reports both medians and
/// their ratio. The game runs as a returning player on a data folder of its own (a warm-up launch creates it).
/// </summary>
public static class StartupBench
{
    private const string Marker = "first frame presented";

    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 7;
        var game = Executable("src", "Slingway.Desktop");
        var bare = Executable("bench", "Slingway.Bench.BareWindow");
        foreach (var exe in new[] { game, bare })
        {
            if (File.Exists(exe)) continue;
            Console.Error.WriteLine($"startup: {exe} is not built (build the solution in this configuration first)");
            return 1;
        }
        var data = Directory.CreateTempSubdirectory("slingway-startup-").FullName;
        try
        {
            // One untimed launch of each: files in the page cache, the game's data folder created.
            if (Launch(bare, [], data) is null || Launch(game, ["--report-first-frame"], data) is null) return 1;
            var bareTimes = new List<double>();
            var gameTimes = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                var b = Launch(bare, [], data);
                var g = Launch(game, ["--report-first-frame"], data);
                if (b is null || g is null) return 1;
                bareTimes.Add(b.Value);
                gameTimes.Add(g.Value);
            }
            double bareMedian = Median(bareTimes), gameMedian = Median(gameTimes);
            Console.WriteLine($"start-up to the first presented frame, median of {runs} alternating launches");
            Console.WriteLine($"  bare window: {bareMedian:F3} s  (runs {string.Join(", ", bareTimes.Select(t => t.ToString("F3", CultureInfo.InvariantCulture)))})");
            Console.WriteLine($"  game:        {gameMedian:F3} s  (runs {string.Join(", ", gameTimes.Select(t => t.ToString("F3", CultureInfo.InvariantCulture)))})");
            Console.WriteLine($"  ratio game / bare: {gameMedian / bareMedian:F2}x");
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Seconds from starting the process to its first-frame line; the process is then ended.</summary>
    private static double? Launch(string exe, string[] args, string dataDir)
    {
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["SLINGWAY_DATA_DIR"] = dataDir;
        var presented = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
        var clock = Stopwatch.StartNew();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == Marker) presented.TrySetResult(clock.Elapsed.TotalSeconds);
        };
        process.ErrorDataReceived += (_, _) => { };
        process.Exited += (_, _) => presented.TrySetException(new InvalidOperationException($"exited with code {process.ExitCode} before its first frame"));
        process.EnableRaisingEvents = true;
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            if (!presented.Task.Wait(TimeSpan.FromSeconds(60))) throw new TimeoutException("no first frame within 60 s");
            return presented.Task.Result;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"startup: {Path.GetFileName(exe)}: {(e as AggregateException)?.InnerException?.Message ?? e.Message}");
            return null;
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }

    /// <summary>The executable of a project beside this one, in this bench's configuration and framework.</summary>
    private static string Executable(string folder, string project)
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // .../bench/Slingway.Bench/bin/<configuration>/<framework>
        string framework = output.Name, configuration = output.Parent!.Name;
        var root = output.Parent.Parent!.Parent!.Parent!.Parent!.FullName;
        var name = OperatingSystem.IsWindows() ? project + ".exe" : project;
        return Path.Combine(root, folder, project, "bin", configuration, framework, name);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
