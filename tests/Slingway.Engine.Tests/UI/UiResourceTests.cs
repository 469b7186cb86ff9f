/*
 * Loads sprites, sprite sets and fonts by resource path from a temporary content folder, and
 * checks their sizes, texture coordinates and borders, and what a missing or bad resource gives.
 * PngHeader supplies the images, since only their size matters here. Each test writes its files
 * first, then starts a headless host on that folder and touches UI before the first load.
 */
using System.Buffers.Binary;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Typography;

namespace Slingway.Engine.Tests.UI;

public class UiResourceTests
{
    /// <summary>Just the PNG signature and header chunk: enough for the size to be read headless.</summary>
    private static byte[] PngHeader(int width, int height)
    {
        // 33 bytes hold the 8-byte signature and the header chunk: length (13), type, 13 bytes of
        // data and a checksum. Width sits at 16 and height at 20, big-endian as PNG requires; the
        // bytes after them stay zero.
        var bytes = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    [Fact]
    public void SpritesSpriteSetsAndFonts_LoadByResourcePath()
    {
        using var content = new TempContent();
        Directory.CreateDirectory(Path.Combine(content.Root, "UI"));
        File.WriteAllBytes(Path.Combine(content.Root, "UI", "Atlas.png"), PngHeader(64, 32));
        content.With("UI/Icons.json", """
            { "sprites": [
                { "name": "coin", "texture": "UI/Atlas", "rect": [0, 0, 32, 32] },
                { "name": "gem", "texture": "UI/Atlas", "rect": [32, 0, 32, 32], "border": [4, 4, 4, 4] },
                { "name": "lost", "texture": "UI/Missing" } ] }
            """);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "content", "Fonts", "DejaVuSans.ttf"), Path.Combine(content.Root, "UI", "Sans.ttf"));
        using var host = new HeadlessHost(content.Root);
        var engine = host.Engine;
        _ = engine.UI;

        var sprite = engine.Resources.Load<Sprite>("UI/Atlas");
        Assert.NotNull(sprite);
        Assert.Equal(new UiRect(0, 0, 64, 32), sprite.Rect);

        var icons = engine.Resources.Load<SpriteAsset>("UI/Icons");
        Assert.NotNull(icons);
        // Three sprites are listed, but the one whose texture has no file is left out.
        Assert.Equal(2, icons.Count);
        Assert.Same(icons[0].Texture, icons[1].Texture);
        // On the 64 by 32 atlas, x 32 and width 32 each become 0.5, and the full height of 32
        // becomes 1.
        Assert.Equal(new UiRect(0.5f, 0, 0.5f, 1), icons.Find("gem")!.Uv);
        Assert.True(icons.Find("gem")!.HasBorder);

        var font = engine.Resources.Load<IFont>("UI/Sans");
        Assert.True(font is TrueTypeFont { } f && f.HasGlyph('A'));
        Assert.Null(engine.Resources.Load<IFont>("UI/NoSuchFont"));
        Assert.Null(engine.Resources.Load<Sprite>("UI/NoSuchImage"));
    }

    /// <summary>
    /// The image is 64 by 48. The bad insets are a list of three, a left plus right of 80 that
    /// exceeds 64, and a negative value; each gives a zero border. The first case fits, with 12 +
    /// 12 across and 10 + 14 up.
    /// </summary>
    [Theory]
    [InlineData("""{ "border": [12, 10, 12, 14], "pivot": [0.5, 0] }""", 12, 10, 12, 14, 0f)]
    [InlineData("""{ "border": [12, 10, 12] }""", 0, 0, 0, 0, 0.5f)]
    [InlineData("""{ "border": [40, 0, 40, 0] }""", 0, 0, 0, 0, 0.5f)]
    [InlineData("""{ "border": [-1, 0, 0, 0] }""", 0, 0, 0, 0, 0.5f)]
    public void SpriteSideFile_CarriesNineSliceInsets_AndBadInsetsDrawUnsliced(string side, float l, float b, float r, float t, float pivotY)
    {
        using var content = new TempContent();
        Directory.CreateDirectory(Path.Combine(content.Root, "UI"));
        File.WriteAllBytes(Path.Combine(content.Root, "UI", "Panel.png"), PngHeader(64, 48));
        content.With("UI/Panel.sprite.json", side);
        using var logScope = Registry.BeginScope();
        var logged = new List<string>();
        Diagnostics.EngineLog.Sink = (_, m) => { lock (logged) logged.Add(m); };
        using var host = new HeadlessHost(content.Root);
        _ = host.Engine.UI;

        var sprite = host.Engine.Resources.Load<Sprite>("UI/Panel")!;
        Assert.Equal(new System.Numerics.Vector4(l, b, r, t), sprite.Border);
        Assert.Equal(pivotY, sprite.Pivot.Y);
        // A zero left inset marks the bad rows, so a new valid row needs a nonzero one. A bad row
        // must log exactly one message naming the sprite and the border.
        bool bad = l == 0;
        Assert.Equal(bad ? 1 : 0, logged.Count(m => m.Contains("UI/Panel") && m.Contains("border")));
    }
}
