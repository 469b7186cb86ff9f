/*
 * Turns an image file into a row-major array of engine colours that tests can sample and compare.
 * Load decodes through raylib, copies the pixels and frees the native image, so an instance holds
 * only managed memory. At rounds a projected point and reads it through the indexer.
 */
using System.Numerics;

namespace Slingway.Engine.Raylib.Tests;

/// <summary>A PNG read back for pixel checks (decoding needs no window).</summary>
public sealed class Screenshot
{
    private readonly Color[] pixels;

    private Screenshot(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    public static unsafe Screenshot Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var image = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, $"{path} did not decode");
            // The four-byte stride below holds only after this conversion.
            Raylib_cs.Raylib.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            var result = new Color[image.Width * image.Height];
            for (int i = 0; i < result.Length; i++)
                result[i] = Color.FromBytes(bytes[i * 4], bytes[i * 4 + 1], bytes[i * 4 + 2], bytes[i * 4 + 3]);
            return new Screenshot(image.Width, image.Height, result);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Coordinates outside the picture read the nearest edge pixel instead of throwing, so an
    /// off-screen point still yields a colour.
    /// </summary>
    public Color this[int x, int y] => pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    public Color At(Vector3 screenPoint) => this[(int)MathF.Round(screenPoint.X), (int)MathF.Round(screenPoint.Y)];

    public int DistinctColors() => pixels.Distinct().Count();

    /// <summary>
    /// The tolerance applies to each channel separately, and alpha is ignored.
    /// </summary>
    public static bool Near(Color a, Color b, float tolerance = 0.03f) =>
        MathF.Abs(a.R - b.R) <= tolerance && MathF.Abs(a.G - b.G) <= tolerance && MathF.Abs(a.B - b.B) <= tolerance;
}
