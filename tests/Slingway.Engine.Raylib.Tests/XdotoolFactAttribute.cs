namespace Slingway.Engine.Raylib.Tests;

/// <summary>A windowed test that drives real X input with xdotool; skipped, with the reason, where either is missing.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public const string Xdotool = "/usr/bin/xdotool";

    public XdotoolFactAttribute()
    {
        Skip = WindowFactAttribute.SkipReason
               ?? (File.Exists(Xdotool) ? null : $"{Xdotool} is not installed (.ci/run installs it)");
    }
}
