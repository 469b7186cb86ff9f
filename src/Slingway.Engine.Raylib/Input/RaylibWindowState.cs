using Slingway.Engine.Platform;
using static Raylib_cs.Raylib;

namespace Slingway.Engine.Raylib.Input;

/// <summary>
/// Focus and minimised state of the raylib window. A window that has never had focus counts as focused:
/// without a window manager (a bare X server) focus is never given, and the game must not think it is in the
/// background for its whole life.
/// </summary>
public sealed class RaylibWindowState : IWindowState
{
    bool everFocused;

    public bool IsFocused
    {
        get
        {
            bool focused = IsWindowFocused();
            everFocused |= focused;
            return focused || !everFocused;
        }
    }

    public bool IsMinimized => IsWindowMinimized();
}
