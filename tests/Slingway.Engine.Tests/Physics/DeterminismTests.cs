/*
 * Runs DeterminismScenario repeatedly and demands identical hashes, first within one process and
 * then between this process and a child. The child is this same test assembly started through
 * dotnet, whose Main prints its hash for the parent to read.
 */
using System.Diagnostics;

namespace Slingway.Engine.Tests.Physics;

public class DeterminismTests
{
    private const int Steps = 400;

    [Fact]
    public void SameScene_GivesTheSameBits_TwiceInOneProcess()
    {
        var a = DeterminismScenario.Run(Steps);
        var b = DeterminismScenario.Run(Steps);
        Assert.Equal(a, b);
        // One step fewer must change the hash; otherwise equal hashes would prove nothing.
        Assert.NotEqual(a, DeterminismScenario.Run(Steps - 1)); // the hash does see the motion
    }

    [Fact]
    public void SameScene_GivesTheSameBits_InAnotherProcess()
    {
        var here = DeterminismScenario.Run(Steps).ToString("X16");
        var assembly = typeof(DeterminismScenario).Assembly.Location;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(assembly);
        start.ArgumentList.Add(DeterminismScenario.Command);
        start.ArgumentList.Add(Steps.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var child = Process.Start(start)!;
        // Read before waiting for exit, because a child blocked on a full output pipe would never
        // finish.
        var output = child.StandardOutput.ReadToEnd();
        var errors = child.StandardError.ReadToEnd();
        Assert.True(child.WaitForExit(120_000), "the child run did not finish");
        Assert.True(child.ExitCode == 0, $"child failed: {errors}");
        // Only the last line counts, so anything printed before the hash is ignored.
        Assert.Equal(here, output.Trim().Split('\n')[^1].Trim());
    }
}
