using Slingway.Engine.Video;
using EngineRenderTexture = Slingway.Engine.Rendering.RenderTexture;

namespace Slingway.Engine.Raylib.Rendering;

/// <summary>
/// Copies video frames into render textures' storage. GL keeps a render texture bottom row first (the UI draws it
/// flipped), so rows go up in reverse order, through one buffer kept for the purpose.
/// </summary>
public sealed unsafe class RaylibVideoOutput(TextureCache textures) : IVideoOutput
{
    private byte[] flipped = [];

    public void Upload(EngineRenderTexture target, ReadOnlySpan<byte> rgba, int width, int height)
    {
        int row = width * 4;
        if (rgba.Length < row * height) return;
        if (flipped.Length < row * height) flipped = new byte[row * height];
        for (int y = 0; y < height; y++)
            rgba.Slice(y * row, row).CopyTo(flipped.AsSpan((height - 1 - y) * row, row));
        var storage = textures.GetTarget(target).Texture;
        fixed (byte* data = flipped) Raylib_cs.Raylib.UpdateTexture(storage, data);
    }
}
