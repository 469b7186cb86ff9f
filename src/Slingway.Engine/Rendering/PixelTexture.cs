namespace Slingway.Engine.Rendering;

/// <summary>A texture made in code from RGBA pixels, row 0 at the top. Call <see cref="Apply"/> after changing pixels.</summary>
public sealed class PixelTexture : Texture
{
    private readonly byte[] pixels;

    public PixelTexture(int width, int height, string? name = null) : base(Math.Max(1, width), Math.Max(1, height), name ?? "PixelTexture") =>
        pixels = new byte[Width * Height * 4];

    /// <summary>Rises on each <see cref="Apply"/>, so the backend uploads again.</summary>
    public int Version { get; private set; }

    public ReadOnlySpan<byte> Pixels => pixels;

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var (r, g, b, a) = color.ToBytes();
        int i = (y * Width + x) * 4;
        pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.Clear;
        int i = (y * Width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void Fill(Color color)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) SetPixel(x, y, color);
    }

    public void Apply() => Version++;
}
