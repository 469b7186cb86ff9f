using Raylib_cs;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Rendering;
using EngineTexture = Slingway.Engine.Rendering.Texture;
using EngineRenderTexture = Slingway.Engine.Rendering.RenderTexture;

namespace Slingway.Engine.Raylib.Rendering;

/// <summary>
/// GPU copies of engine textures, shared by the scene renderer and the UI backend (find it in the engine's
/// services). Image files load on first use, pixel textures upload again when applied, render textures get their
/// storage on first use and free it when released. A texture that cannot load draws plain white after one logged error.
/// Render textures come out upside down, as GL stores them: draw them with a negative source height.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<EngineTexture, Texture2D> loaded = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PixelTexture, int> pixelVersions = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineRenderTexture, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);

    /// <summary>raylib's built-in 1 × 1 white texture.</summary>
    public static Texture2D White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public Texture2D Get(EngineTexture? texture)
    {
        if (texture is null) return White;
        if (texture is EngineRenderTexture rt) return rt.IsReleased ? White : GetTarget(rt).Texture;
        if (loaded.TryGetValue(texture, out var t))
        {
            if (texture is PixelTexture px && pixelVersions[px] != px.Version) Refresh(px, t);
            return t;
        }
        t = Load(texture);
        loaded.Add(texture, t);
        return t;
    }

    public RenderTexture2D GetTarget(EngineRenderTexture texture)
    {
        if (targets.TryGetValue(texture, out var rt)) return rt;
        rt = Raylib_cs.Raylib.LoadRenderTexture(texture.Width, texture.Height);
        targets.Add(texture, rt);
        texture.Released += OnReleased;
        return rt;
    }

    private void OnReleased(EngineRenderTexture texture)
    {
        texture.Released -= OnReleased;
        if (targets.Remove(texture, out var rt)) Raylib_cs.Raylib.UnloadRenderTexture(rt);
    }

    private Texture2D Load(EngineTexture texture)
    {
        switch (texture)
        {
            case FileTexture file:
            {
                var t = Raylib_cs.Raylib.LoadTexture(file.FilePath);
                if (t.Id == 0)
                {
                    EngineLog.Error($"Texture '{file.FilePath}' could not be decoded; drawing it white.");
                    return White;
                }
                Raylib_cs.Raylib.SetTextureWrap(t, TextureWrap.Repeat);
                Raylib_cs.Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                file.SetDecodedSize(t.Width, t.Height);
                return t;
            }
            case PixelTexture px:
            {
                fixed (byte* data = px.Pixels)
                {
                    var image = new Image { Data = data, Width = px.Width, Height = px.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    var t = Raylib_cs.Raylib.LoadTextureFromImage(image);
                    Raylib_cs.Raylib.SetTextureWrap(t, TextureWrap.Repeat);
                    Raylib_cs.Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                    pixelVersions[px] = px.Version;
                    return t;
                }
            }
            default:
                EngineLog.Error($"{texture} has no image data the window can show; drawing it white.");
                return White;
        }
    }

    private void Refresh(PixelTexture px, Texture2D t)
    {
        fixed (byte* data = px.Pixels) Raylib_cs.Raylib.UpdateTexture(t, data);
        pixelVersions[px] = px.Version;
    }

    public void Dispose()
    {
        foreach (var t in loaded.Values) if (t.Id != Rlgl.GetTextureIdDefault()) Raylib_cs.Raylib.UnloadTexture(t);
        foreach (var (texture, rt) in targets) { texture.Released -= OnReleased; Raylib_cs.Raylib.UnloadRenderTexture(rt); }
        loaded.Clear();
        pixelVersions.Clear();
        targets.Clear();
    }
}
