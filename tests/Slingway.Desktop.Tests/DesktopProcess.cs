/*
 * Starts Slingway.Desktop.dll under the dotnet host, waits up to two minutes, and returns the exit
 * code with both output streams as text.
 */
using System.Diagnostics;
using Slingway.Engine;

namespace Slingway.Desktop.Tests;

/// <summary>Runs the desktop executable from the test output folder as a child process.</summary>
internal static class DesktopProcess
{
    public static (int ExitCode, string StdOut, string StdErr) Run(string[] args, Action<ProcessStartInfo>? configure = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Slingway.Desktop.dll");
        Assert.True(File.Exists(dll), $"missing {dll}");
        // Reuses the dotnet that runs the tests; under another test host the name is left to the
        // system's search path.
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        configure?.Invoke(info);
        using var process = Process.Start(info)!;
        // Both reads start before the wait, since a child that fills an unread pipe would block
        // and not exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the desktop process did not finish within 2 minutes");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}
