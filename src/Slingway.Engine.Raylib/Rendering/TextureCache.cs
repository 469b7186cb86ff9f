using Raylib_cs;
using Slingway.Engine.Diagnostics;
using EngineTexture = Slingway.Engine.Rendering.Texture;
using EngineRenderTexture = Slingway.Engine.Rendering.RenderTexture;

namespace Slingway.Engine.Raylib.Rendering;

/// <summary>
/// GPU copies of engine textures, shared by the scene renderer and the UI backend. Files load on first use;
/// render textures get their storage on first use and free it when released. A texture that cannot load draws as
/// plain white after one logged error.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<EngineTexture, Texture2D> loaded = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineRenderTexture, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);
    private readonly Func<string, string?> resolvePath;

    /// <param name="resolvePath">Maps a texture's resource path to a file; null when there is none.</param>
    public TextureCache(Func<string, string?> resolvePath) => this.resolvePath = resolvePath;

    /// <summary>raylib's built-in 1 × 1 white texture.</summary>
    public static Texture2D White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public Texture2D Get(EngineTexture? texture)
    {
        if (texture is null) return White;
        if (texture is EngineRenderTexture rt) return rt.IsReleased ? White : GetTarget(rt).Texture;
        if (loaded.TryGetValue(texture, out var t)) return t;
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
        var path = texture.Path is { Length: > 0 } p ? resolvePath(p) : null;
        if (path is null || !File.Exists(path))
        {
            EngineLog.Error($"Texture '{texture.Path}' has no image file; drawing it white.");
            return White;
        }
        var t = Raylib_cs.Raylib.LoadTexture(path);
        if (t.Id == 0)
        {
            EngineLog.Error($"Texture '{path}' could not be decoded; drawing it white.");
            return White;
        }
        Raylib_cs.Raylib.SetTextureWrap(t, TextureWrap.Repeat);
        return t;
    }

    public void Dispose()
    {
        foreach (var t in loaded.Values) if (t.Id != Rlgl.GetTextureIdDefault()) Raylib_cs.Raylib.UnloadTexture(t);
        foreach (var (texture, rt) in targets) { texture.Released -= OnReleased; Raylib_cs.Raylib.UnloadRenderTexture(rt); }
        loaded.Clear();
        targets.Clear();
    }
}
