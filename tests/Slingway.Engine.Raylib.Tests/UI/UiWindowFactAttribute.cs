namespace Slingway.Engine.Raylib.Tests.UI;

/// <summary>A UI test that needs a window; skipped, with the reason, where none can be opened.</summary>
public sealed class UiWindowFactAttribute : FactAttribute
{
    public UiWindowFactAttribute()
    {
        if (DisplayPreflight.Check() is { } reason) Skip = $"no window possible here: {reason}";
    }
}
