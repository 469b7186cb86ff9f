using Raylib_cs;
using Slingway.Engine.Diagnostics;

namespace Slingway.Engine.Raylib;

/// <summary>Saves what has been drawn this frame as a PNG; call before EndDrawing, while the back buffer still holds it.</summary>
public static class ScreenCapture
{
    /// <returns>True when the file was written.</returns>
    public static bool SavePng(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Screenshot folder for '{full}' cannot be created: {e.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            // raylib picks the format from the extension; ours is always PNG.
            var target = full.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? full : full + ".png";
            bool ok = Raylib_cs.Raylib.ExportImage(image, target);
            if (!ok) EngineLog.Error($"Screenshot '{target}' could not be written.");
            return ok;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
