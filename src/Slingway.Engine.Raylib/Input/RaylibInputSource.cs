using System.Numerics;
using Raylib_cs;
using Slingway.Engine.Input;
using static Raylib_cs.Raylib;

namespace Slingway.Engine.Raylib.Input;

/// <summary>
/// Input from the raylib window: the left mouse button as contact 0, further touch points where the window
/// system reports several, and the keys of <see cref="Key"/>. Create it after the window is open; it turns off
/// raylib's close-on-Escape so Escape can be the back key.
/// </summary>
/// <remarks>
/// raylib keeps only the button's latest state, so a click whose press and release are read in one batch of window
/// events leaves no trace. The host reads events several times a frame and calls <see cref="Poll"/> after each
/// read; a press and release seen between two frames is reported as a contact lifted again (a quick click).
/// </remarks>
public sealed class RaylibInputSource : IInputSource
{
    /// <summary>Touch points other than the first get ids from here on, apart from the mouse's 0.</summary>
    public const int TouchIdBase = 1000;

    static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    bool exitKeyCleared;
    bool buttonDown;          // the left button as last looked at
    bool pressedSinceSample;  // it went down after the last frame's sample
    bool clickPending;        // ... and came up again before the next one
    Vector2 clickAt;

    /// <summary>Looks at the mouse button; call after each read of the window's events.</summary>
    public void Poll()
    {
        bool down = IsMouseButtonDown(MouseButton.Left);
        if (down && !buttonDown) pressedSinceSample = true;
        else if (!down && buttonDown && pressedSinceSample)
        {
            clickPending = true;
            clickAt = GetMousePosition();
        }
        buttonDown = down;
    }

    public void Sample(InputSample sample)
    {
        if (!exitKeyCleared)
        {
            SetExitKey(KeyboardKey.Null);
            exitKeyCleared = true;
        }

        Poll();
        var mouse = GetMousePosition();
        sample.HoverPosition = mouse;
        if (buttonDown) sample.AddContact(0, mouse);
        else if (clickPending) sample.AddLiftedContact(0, clickAt);
        pressedSinceSample = clickPending = false;

        // On a desktop raylib mirrors the mouse as touch point 0; only extra points are real extra touches.
        int points = GetTouchPointCount();
        for (int i = 1; i < points; i++) sample.AddContact(TouchIdBase + GetTouchPointId(i), GetTouchPosition(i));

        foreach (var (key, rl) in KeyMap)
            if (IsKeyDown(rl)) sample.SetKey(key, true);
    }

    static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        };
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return map.ToArray();
    }
}
