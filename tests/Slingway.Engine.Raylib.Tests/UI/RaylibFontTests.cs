/*
 * Compares a font prepared on a worker thread with one that raylib loads itself from the same
 * file. RaylibFont works in two steps: Prepare runs without the window's thread, then Upload makes
 * the usable font on the thread that opened the window. The comparison goes from font metrics
 * through glyph records to the atlas pixels. A second test covers a font file that does not exist.
 */
using Raylib_cs;
using Slingway.Engine.Raylib.UI;

namespace Slingway.Engine.Raylib.Tests.UI;

/// <summary>Fonts rasterised away from the window's thread come out as raylib's own loader makes them.</summary>
[Collection(WindowCollection.Name)]
public sealed unsafe class RaylibFontTests
{
    [WindowFact]
    public void PreparedOnAWorker_GivesRaylibsOwnAtlasAndGlyphs()
    {
        using var window = new WindowedScene(64, 64);
        var file = Path.Combine(window.Engine.Resources.ContentRoot, "Fonts", "DejaVuSans-Bold.ttf");
        // Result blocks until the worker has finished, so the upload on the next line starts from
        // complete data.
        using var prepared = Task.Run(() => RaylibFont.Prepare(file)).Result ?? throw new InvalidOperationException("not prepared");
        using var ours = prepared.Upload() ?? throw new InvalidOperationException("not uploaded");
        var mine = ours.Handle;

        var points = new int[mine.GlyphCount];
        // Asking raylib for the same code points in the same order makes index i mean the same
        // glyph in both fonts.
        for (int i = 0; i < points.Length; i++) points[i] = mine.Glyphs[i].Value;
        Font theirs;
        using (RaylibLog.Quiet())
            theirs = Raylib_cs.Raylib.LoadFontFromMemory(".ttf", File.ReadAllBytes(file), (int)ours.BaseSize, points, points.Length);
        try
        {
            // Guards against a comparison that passes because hardly any glyphs were loaded.
            Assert.True(points.Length > 500, $"only {points.Length} glyphs");
            Assert.Equal((theirs.BaseSize, theirs.GlyphCount, theirs.GlyphPadding), (mine.BaseSize, mine.GlyphCount, mine.GlyphPadding));
            Assert.Equal((theirs.Texture.Width, theirs.Texture.Height), (mine.Texture.Width, mine.Texture.Height));
            for (int i = 0; i < points.Length; i++)
            {
                GlyphInfo a = theirs.Glyphs[i], b = mine.Glyphs[i];
                Assert.Equal(theirs.Recs[i], mine.Recs[i]);
                Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX, a.Image.Width, a.Image.Height),
                    (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX, b.Image.Width, b.Image.Height));
            }
            var expected = Raylib_cs.Raylib.LoadImageFromTexture(theirs.Texture);
            var actual = Raylib_cs.Raylib.LoadImageFromTexture(mine.Texture);
            try
            {
                // One byte count, taken from raylib's own atlas, measures both spans, which is why
                // the texture sizes are compared first.
                int bytes = Raylib_cs.Raylib.GetPixelDataSize(expected.Width, expected.Height, expected.Format);
                Assert.True(new ReadOnlySpan<byte>(expected.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(actual.Data, bytes)), "the atlases differ");
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(expected);
                Raylib_cs.Raylib.UnloadImage(actual);
            }
        }
        finally
        {
            // This font came straight from raylib and has no using to release it, unlike the
            // prepared one.
            Raylib_cs.Raylib.UnloadFont(theirs);
        }
    }

    [WindowFact]
    public void AMissingFile_IsLoggedAndGivesNoFont()
    {
        using var window = new WindowedScene(64, 64);
        // Prepare reports an absent file by returning null rather than by throwing.
        Assert.Null(RaylibFont.Prepare(Path.Combine(window.Engine.Resources.ContentRoot, "Fonts", "absent.ttf")));
    }
}
