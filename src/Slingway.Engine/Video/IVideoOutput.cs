using Slingway.Engine.Rendering;

namespace Slingway.Engine.Video;

/// <summary>
/// Where decoded frames go on the main thread: the drawing backend copies them into the target texture's storage.
/// Called with RGBA rows from the top, sized as the target.
/// </summary>
public interface IVideoOutput
{
    void Upload(RenderTexture target, ReadOnlySpan<byte> rgba, int width, int height);
}

/// <summary>Headless: frames stay with the player (see <see cref="VideoPlayer.CurrentFrame"/>).</summary>
public sealed class NoVideoOutput : IVideoOutput
{
    public void Upload(RenderTexture target, ReadOnlySpan<byte> rgba, int width, int height)
    {
    }
}
