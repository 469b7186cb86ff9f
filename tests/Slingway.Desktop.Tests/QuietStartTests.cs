using Slingway.Engine.Raylib.Tests;

namespace Slingway.Desktop.Tests;

/// <summary>A player starting the game sees our lines only, none of the drawing library's own.</summary>
[Collection(WindowCollection.Name)]
public sealed class QuietStartTests
{
    [WindowFact]
    public void AWindowedStart_PrintsNoneOfTheLibrarysWarnings()
    {
        var (code, stdout, stderr) = DesktopProcess.Run(["--frames", "3", "--fresh"]);
        Assert.True(code == Program.ExitOk, stderr);
        var lines = (stdout + "\n" + stderr).Split('\n');
        // raylib marks its own lines "WARNING: " and "ERROR: "; the fonts' glyph warnings were the ones seen.
        Assert.DoesNotContain(lines, l => l.StartsWith("WARNING: ", StringComparison.Ordinal) || l.StartsWith("ERROR: ", StringComparison.Ordinal));
    }
}
