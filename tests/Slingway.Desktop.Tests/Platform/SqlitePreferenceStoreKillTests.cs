using System.Diagnostics;
using System.Globalization;
using Slingway.Desktop.Platform;
using Slingway.Engine.Prefs;
using Slingway.Engine.Tests.Prefs;

namespace Slingway.Desktop.Tests.Platform;

/// <summary>
/// A child process saves numbered states in a loop and is killed with SIGKILL at random moments; each time the
/// store must reopen with one whole state at least as new as the last save the child reported finished.
/// </summary>
public sealed class SqlitePreferenceStoreKillTests : IDisposable
{
    const int Rounds = 30;
    const int KeyCount = 24;   // as written by the child
    readonly TempDirectory dir = new();
    readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        dir.Dispose();
    }

    [Fact]
    public void KilledMidWrite_ReopensWithTheLastSavedStateOrNewer_NeverTorn()
    {
        var path = dir.File("preferences.db");
        var random = new Random(20261223);
        long verified = 0;

        for (int round = 0; round < Rounds; round++)
        {
            var acked = RunAndKill(path, verified, random.Next(0, 25));

            using var store = new SqlitePreferenceStore(path);
            Assert.Null(store.SetAsidePath);
            long state = store.GetInt("k0", 0);
            Assert.True(state >= acked, $"round {round}: reopened state {state} is older than acknowledged save {acked}");
            Assert.True(state >= verified, $"round {round}: state went back from {verified} to {state}");
            for (int i = 0; i < KeyCount; i++)
                Assert.Equal(state, store.GetInt("k" + i.ToString(CultureInfo.InvariantCulture), -1));
            if (state > 0)
            {
                Assert.Equal(state + 0.5f, store.GetFloat("f"));
                Assert.StartsWith($"state-{state}-", store.GetString("s"));
                Assert.Equal(state % 2 == 0, store.HasKey("extra"));
            }
            verified = state;
        }

        Assert.True(verified > Rounds, $"the child saved only {verified} states in {Rounds} rounds");
        Assert.Empty(log.Errors);
    }

    /// <summary>Runs the writer, kills it a few milliseconds after its first finished save; returns the last save it reported.</summary>
    static long RunAndKill(string path, long start, int extraDelayMs)
    {
        var childDll = Path.Combine(AppContext.BaseDirectory, "Slingway.Desktop.PrefsWriter.dll");
        Assert.True(File.Exists(childDll), $"missing {childDll}");
        var psi = new ProcessStartInfo(PrefsWriterProcess.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(childDll);
        psi.ArgumentList.Add(path);
        psi.ArgumentList.Add(start.ToString(CultureInfo.InvariantCulture));

        long lastAck = 0;
        using var firstAck = new ManualResetEventSlim();
        using var child = new Process { StartInfo = psi };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && long.TryParse(e.Data, CultureInfo.InvariantCulture, out var n))
            {
                Interlocked.Exchange(ref lastAck, n);
                firstAck.Set();
            }
        };
        child.ErrorDataReceived += (_, _) => { };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();

        var sawAck = firstAck.Wait(TimeSpan.FromSeconds(60));
        Thread.Sleep(extraDelayMs);
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalMilliseconds < extraDelayMs % 5) Thread.SpinWait(50);   // land between sleeps' ticks too
        child.Kill();   // SIGKILL on Unix
        child.WaitForExit();
        Assert.True(sawAck, "the writer never reported a finished save");
        return Interlocked.Read(ref lastAck);
    }
}
