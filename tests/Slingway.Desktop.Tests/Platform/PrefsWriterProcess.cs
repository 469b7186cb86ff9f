using System.Diagnostics;
using System.Globalization;

namespace Slingway.Desktop.Tests.Platform;

/// <summary>Starts the prefs-writer helper as a child process, for the tests that kill it mid-write.</summary>
internal static class PrefsWriterProcess
{
    public static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    /// <summary>
    /// Runs a buyer (<paramref name="mode"/>: "purchases" or "upgrades") over the store at <paramref name="path"/> and
    /// kills it <paramref name="extraDelayMs"/> after its first finished step (plus up to 4 ms of spinning when
    /// <paramref name="subMillisecond"/>, so kills also land between timer ticks); returns its last step and whether
    /// it finished.
    /// </summary>
    public static (long LastStep, bool Done) RunBuyerAndKill(string mode, string path, int seed, int extraDelayMs, bool subMillisecond = false)
    {
        var psi = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Slingway.Desktop.PrefsWriter.dll"));
        psi.ArgumentList.Add(mode);
        psi.ArgumentList.Add(path);
        psi.ArgumentList.Add(seed.ToString(CultureInfo.InvariantCulture));

        long lastStep = 0;
        bool done = false;
        var errors = new List<string>();
        using var firstStep = new ManualResetEventSlim();
        using var child = new Process { StartInfo = psi };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == "done") { Volatile.Write(ref done, true); firstStep.Set(); }
            else if (e.Data != null && long.TryParse(e.Data, CultureInfo.InvariantCulture, out var n))
            {
                Interlocked.Exchange(ref lastStep, n);
                firstStep.Set();
            }
        };
        child.ErrorDataReceived += (_, e) => { if (!string.IsNullOrEmpty(e.Data)) lock (errors) errors.Add(e.Data); };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();

        var sawStep = firstStep.Wait(TimeSpan.FromSeconds(60));
        Thread.Sleep(extraDelayMs);
        if (subMillisecond)
        {
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed.TotalMilliseconds < extraDelayMs % 5) Thread.SpinWait(50);
        }
        if (!child.HasExited) child.Kill();   // SIGKILL on Unix
        child.WaitForExit();
        Assert.True(sawStep, "the buyer never reported a finished step: " + string.Join(" | ", errors));
        return (Interlocked.Read(ref lastStep), Volatile.Read(ref done));
    }
}
