namespace Slingway.Engine.Rendering;

/// <summary>
/// A texture cameras can draw into and the UI can show. The renderer creates its storage on first use and drops it
/// on <see cref="Release"/>; changing the size before first use is allowed.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depthBits = 24, string? name = null)
        : base(Math.Max(1, width), Math.Max(1, height), name ?? "RenderTexture")
    {
        DepthBits = depthBits;
    }

    public int DepthBits { get; }

    /// <summary>Set once <see cref="Release"/> was called; a released texture is never drawn into again.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Raised when the texture is released so renderers can free its storage.</summary>
    public event Action<RenderTexture>? Released;

    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        Released?.Invoke(this);
    }
}
