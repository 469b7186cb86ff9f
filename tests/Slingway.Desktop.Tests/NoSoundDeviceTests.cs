using Slingway.Engine.Raylib.Tests;

namespace Slingway.Desktop.Tests;

/// <summary>A machine without a sound device: the player reads one line about it, not the sound libraries' own.</summary>
[Collection(WindowCollection.Name)]
public sealed class NoSoundDeviceTests : IDisposable
{
    private const string OurWarning = "Audio: no sound output device could be opened; the game runs without sound.";

    private readonly string folder = Directory.CreateTempSubdirectory("slingway-nosound-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void WithoutASoundDevice_OnlyOurOneWarningIsPrinted()
    {
        // The system sound library is pointed at a card that does not exist, and the sound server at nothing.
        string config = Path.Combine(folder, "asound.conf");
        File.WriteAllText(config, "pcm.!default { type hw card 97 }\nctl.!default { type hw card 97 }\n");

        var (code, stdout, stderr) = DesktopProcess.Run(["--frames", "3", "--fresh"], info =>
        {
            info.Environment["ALSA_CONFIG_PATH"] = config;
            info.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(folder, "no-such-socket");
        });

        Assert.Equal(Program.ExitOk, code);
        string[] lines = (stdout + "\n" + stderr).Split('\n', StringSplitOptions.TrimEntries);
        Assert.Single(lines, l => l.EndsWith(OurWarning, StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal)
                                          || l.Contains("AUDIO:", StringComparison.Ordinal));
    }
}
