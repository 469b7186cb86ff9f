/*
 * Tests the triangles an image produces for its filled, sliced and aspect-preserving forms. Each
 * test sets properties on one image, reads its Vertices and compares their bounds, area or texture
 * coordinates with values worked out from the rectangle. No test draws or steps a frame, so
 * reading Vertices has to reflect the latest settings.
 */
using System.Numerics;
using Slingway.Engine.Rendering;
using Slingway.Engine.UI;

namespace Slingway.Engine.Tests.UI;

public class ImageTests
{
    /// <summary>
    /// The scene is handed back so that the caller can dispose it; a deconstruction cannot be a
    /// using declaration, hence the extra line in each test.
    /// </summary>
    private static (UiTestScene, Image) Scene(Vector2 size)
    {
        var scene = new UiTestScene();
        return (scene, scene.Image("img", size));
    }

    /// <summary>
    /// Needs at least one vertex, since the minimum of an empty list throws; the fills that leave
    /// nothing are therefore checked by area.
    /// </summary>
    private static UiRect Bounds(IReadOnlyList<UiVertex> v) =>
        UiRect.FromMinMax(new Vector2(v.Min(p => p.Position.X), v.Min(p => p.Position.Y)), new Vector2(v.Max(p => p.Position.X), v.Max(p => p.Position.Y)));

    private static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 1e-3f && MathF.Abs(expected.Y - actual.Y) < 1e-3f
                    && MathF.Abs(expected.Width - actual.Width) < 1e-3f && MathF.Abs(expected.Height - actual.Height) < 1e-3f,
            $"expected {expected}, got {actual}");
    }

    /// <summary>Bounds are in element space: y down, the 100×100 rectangle spanning (−50, −50) to (50, 50).</summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, -50f, -50f, 25f, 100f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 25f, -50f, 25f, 100f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.5f, -50f, 0f, 100f, 50f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.1f, -50f, -50f, 100f, 10f)]
    public void LinearFill_KeepsTheFractionFromTheOrigin(FillMethod method, FillOrigin origin, float amount, float x, float y, float w, float h)
    {
        // A fill of 0.25 from the right keeps 25 of 100 units, so it starts at x = 50 - 25 = 25.
        // With y pointing down, half from the bottom spans y from 0 to 50.
        var (scene, image) = Scene(new Vector2(100, 100));
        using var _ = scene;
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        AssertRect(new UiRect(x, y, w, h), Bounds(image.Vertices));
        // Texture coordinates are cropped alike: the uv span matches the shown fraction.
        float uSpan = image.Vertices.Max(v => v.Uv.X) - image.Vertices.Min(v => v.Uv.X);
        float vSpan = image.Vertices.Max(v => v.Uv.Y) - image.Vertices.Min(v => v.Uv.Y);
        Assert.Equal(w / 100f, uSpan, 4);
        Assert.Equal(h / 100f, vSpan, 4);
    }

    /// <summary>
    /// The full area is 100 × 100 = 10000, and amounts outside 0 to 1 are clamped. The sweep goes
    /// by angle, so share and area agree on a square at multiples of an eighth, but not in general
    /// between them.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.125f, 1250f)]
    [InlineData(0.25f, 2500f)]
    [InlineData(0.5f, 5000f)]
    [InlineData(0.875f, 8750f)]   // the sweep ends in a corner: seven eighths
    [InlineData(1f, 10000f)]
    [InlineData(1.7f, 10000f)]
    [InlineData(-1f, 0f)]
    public void RadialFill_CoversTheSweptShare(float amount, float area)
    {
        var (scene, image) = Scene(new Vector2(100, 100));
        using var _ = scene;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = amount;
        Assert.Equal(area, ImageGeometry.Area(image.Vertices), 0);
    }

    [Theory]
    [InlineData(true, -50f)]    // clockwise from the bottom runs through the lower-left quarter first
    [InlineData(false, 0f)]
    public void RadialFill_TurnsTheChosenWay(bool clockwise, float left)
    {
        var (scene, image) = Scene(new Vector2(100, 100));
        using var _ = scene;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = FillOrigin.Bottom;
        image.FillClockwise = clockwise;
        image.FillAmount = 0.25f;
        // From the bottom centre a clockwise quarter covers x from -50 to 0, and the other way
        // covers 0 to 50; both lie in the lower half.
        AssertRect(new UiRect(left, 0f, 50f, 50f), Bounds(image.Vertices));
    }

    [Fact]
    public void Sliced_KeepsCornersAndShrinksBordersThatDoNotFit()
    {
        var (scene, image) = Scene(new Vector2(100, 50));
        using var _ = scene;
        var texture = new Texture(30, 30, "panel");
        image.Sprite = Sprite.FromTexture("panel", texture, border: new Vector4(10, 10, 10, 10));
        image.Type = ImageType.Sliced;
        var v = image.Vertices;
        // Three columns by three rows make nine quads of two triangles, six vertices each.
        Assert.Equal(9 * 6, v.Count);
        // Top-left corner quad: 10×10 units showing the first third of the texture.
        var corner = v.Take(6).ToList();
        AssertRect(new UiRect(-50, -25, 10, 10), Bounds(corner));
        Assert.Equal(1f / 3f, corner.Max(p => p.Uv.X), 4);
        // The nine pieces must cover the rectangle without gaps or overlaps, so their areas add up
        // to 5000.
        Assert.Equal(100f * 50f, ImageGeometry.Area(v), 1);

        image.FillCenter = false;
        Assert.Equal(8 * 6, image.Vertices.Count);

        // Two borders of 10 need 20 units where 10 are left, so they are halved and the corner
        // becomes 5×5.
        image.RectTransform.SizeDelta = new Vector2(10, 10);
        AssertRect(new UiRect(-5, -5, 5, 5), Bounds(image.Vertices.Take(6).ToList()));
    }

    [Fact]
    public void PreserveAspect_FitsTheSpriteCentred()
    {
        var (scene, image) = Scene(new Vector2(100, 100));
        using var _ = scene;
        // A 200×100 sprite fits a 100×100 rectangle at half size, 100×50, which leaves 25 units
        // free above and below.
        image.Sprite = new Sprite("wide", null, new UiRect(0, 0, 200, 100));
        image.PreserveAspect = true;
        AssertRect(new UiRect(-50, -25, 100, 50), Bounds(image.Vertices));
    }
}
