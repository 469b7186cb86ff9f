/*
 * Calls the system OpenGL library's glClear directly, so a view can reset depth inside the scissor
 * rectangle SceneRenderer has set while the colours already drawn stay.
 */
using System.Runtime.InteropServices;
using Slingway.Engine.Diagnostics;

namespace Slingway.Engine.Raylib.Rendering;

/// <summary>Clears only the depth buffer, which raylib cannot do on its own; called with the window's context current.</summary>
internal static partial class GlDepth
{
    private const uint DepthBufferBit = 0x00000100;
    private const string Unavailable = "GL: no depth-only clear";

    public static void Clear()
    {
        if (Once.Happened(Unavailable)) return;
        // Imports bind at the first call, so a missing library or entry point throws here; other
        // exceptions pass through.
        try
        {
            if (OperatingSystem.IsWindows()) WindowsClear(DepthBufferBit);
            else UnixClear(DepthBufferBit);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Logs on the first failure only, since this can run for several views every frame.
            if (Once.First(Unavailable))
                EngineLog.Warning($"Depth-only camera clears are unavailable ({e.Message}); such cameras draw without clearing.");
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void UnixClear(uint mask);

    [LibraryImport("opengl32.dll", EntryPoint = "glClear")]
    private static partial void WindowsClear(uint mask);
}
