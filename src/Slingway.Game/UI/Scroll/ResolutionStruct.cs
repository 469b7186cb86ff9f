/*
 * Plain value passed to RenderToTextureScript; it checks nothing itself, and values below 1 are
 * raised to 1 when the texture is made.
 */
namespace Slingway.Game.UI.Scroll;

/// <summary>Size and anti-aliasing of a preview render.</summary>
public struct ResolutionStruct
{
    public int width;
    public int height;
    public int antiAliasing;

    public ResolutionStruct(int width, int height, int antiAliasing)
    {
        this.width = width;
        this.height = height;
        this.antiAliasing = antiAliasing;
    }

    public static ResolutionStruct Default => new(512, 512, 1);
}
