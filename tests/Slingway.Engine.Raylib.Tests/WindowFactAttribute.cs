namespace Slingway.Engine.Raylib.Tests;

/// <summary>A test that needs a display; it is skipped, with the reason, where no window can be opened.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (DisplayPreflight.Check() is { } reason) Skip = $"no window possible here: {reason}";
    }
}
