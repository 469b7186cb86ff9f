/*
 * Checks which addresses DesktopUrlOpener and RecordingUrlOpener accept, and what the started
 * program receives. The tests put a shell script in place of the system's opener; it writes its
 * arguments to a file in the temporary directory, so the file's existence shows that a process ran
 * and its lines show what it was given. LogCapture collects the warnings and errors that refusals
 * and failed starts must leave.
 */
using Slingway.Desktop.Platform;
using Slingway.Engine.Platform;
using Slingway.Engine.Tests.Prefs;

namespace Slingway.Desktop.Tests.Platform;

public sealed class UrlOpenerTests : IDisposable
{
    readonly TempDirectory dir = new();
    readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        dir.Dispose();
    }

    /// <summary>
    /// The https case with a line break has an accepted scheme and must still be refused, so a
    /// check of the scheme alone would not pass here.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("FILE:///C:/Windows/win.ini")]
    [InlineData("javascript:alert(1)")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("mailto:someone@127.0.0.1")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("127.0.0.1/page")]
    [InlineData("https://127.0.0.1/a\nrm -rf /")]
    [InlineData("")]
    [InlineData(null)]
    public void NonWebAddresses_AreRefusedAndLogged(string? url)
    {
        // The recorder script creates this file when it runs, so its absence at the end stands for
        // an opener that was not started.
        var marker = dir.File("ran");
        var opener = RecorderOpener(marker);

        Assert.False(opener.OpenUrl(url!));
        Assert.Contains(log.Warnings, w => w.StartsWith("Refused to open", StringComparison.Ordinal));

        // The recording opener has to refuse the same addresses, or a test using it would pass
        // with one the desktop opener turns down.
        var recording = new RecordingUrlOpener();
        Assert.False(recording.OpenUrl(url!));
        Assert.Empty(recording.Opened);
        Assert.Single(recording.Refused);

        Thread.Sleep(100);   // a wrongly started opener would have written by now
        Assert.False(File.Exists(marker));
    }

    /// <summary>
    /// These addresses hold characters a shell acts on. Pasted into a command line, they would
    /// split at spaces or `&amp;`, and `$(touch ...)` would create the file looked for at the end.
    /// </summary>
    [PosixTheory]
    [InlineData("https://127.0.0.1/path?a=1&b=2;c=3|d=$(touch /tmp/slingway-pwned)`id`")]
    [InlineData("http://127.0.0.1:8080/x y 'quoted' \"double\" > out < in")]
    [InlineData("HTTPS://127.0.0.1/*?glob=[a-z]#frag&&whoami")]
    public void WebAddresses_ReachTheOpenerAsOneArgument(string url)
    {
        var output = dir.File("args");
        var opener = RecorderOpener(output);

        Assert.True(opener.OpenUrl(url));

        var lines = WaitForLines(output);
        Assert.Equal("1", lines[0]);
        Assert.Equal($"[{new Uri(url).AbsoluteUri}]", lines[1]);
        Assert.False(File.Exists("/tmp/slingway-pwned"));
    }

    [Fact]
    public void MissingOpenerProgram_FailsWithAnError()
    {
        var opener = new DesktopUrlOpener(dir.File("no-such-opener"));
        Assert.False(opener.OpenUrl("https://127.0.0.1/"));
        Assert.NotEmpty(log.Errors);
    }

    [Fact]
    public void RecordingOpener_KeepsNormalisedAddressesInOrder()
    {
        var opener = new RecordingUrlOpener();
        Assert.True(opener.OpenUrl("https://127.0.0.1/a b"));
        Assert.True(opener.OpenUrl("http://127.0.0.1/second"));
        Assert.Equal(["https://127.0.0.1/a%20b", "http://127.0.0.1/second"], opener.Opened);
    }

    // The script goes through the shell rather than being run itself: executing a file just written fails now and
    // then ("text file busy") while another test's thread starts a process and briefly holds the file open.
    DesktopUrlOpener RecorderOpener(string outputPath) => new("/bin/sh", WriteRecorderScript(outputPath));

    // A stand-in opener that writes its argument count and each argument in brackets.
    string WriteRecorderScript(string outputPath)
    {
        var script = dir.File("opener-" + Guid.NewGuid().ToString("N") + ".sh");
        // The output is written under a temporary name and then renamed, so it appears under its
        // final name complete. WaitForLines reads as soon as the file exists and would otherwise
        // catch half of it.
        File.WriteAllText(script,
            "#!/bin/sh\n" +
            $"out='{outputPath}'\n" +
            "{ printf '%s\\n' \"$#\"; for a in \"$@\"; do printf '[%s]\\n' \"$a\"; done; } > \"$out.tmp\" && mv \"$out.tmp\" \"$out\"\n");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return script;
    }

    /// <summary>
    /// The opener runs in another process, so its result is polled for; the deadline turns a script
    /// that does not run into a failed assertion instead of an endless wait.
    /// </summary>
    static string[] WaitForLines(string path)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!File.Exists(path))
        {
            Assert.True(DateTime.UtcNow < deadline, "the opener never ran");
            Thread.Sleep(10);
        }
        return File.ReadAllLines(path);
    }
}
