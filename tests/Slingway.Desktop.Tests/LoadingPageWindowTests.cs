/*
 * Draws the loading page at three window sizes with its progress set to one half, and reads the
 * result back from the pixels. For every size a new window and page are made, the page's parts are
 * looked up by object name, and their window rectangles tell where to scan. Colour thresholds then
 * pick out the sky, the title's letters and the bar's fill. The layout checks come from the
 * rectangles, the drawing checks from the picture.
 */
using Slingway.Engine;
using Slingway.Engine.Raylib.Tests;
using Slingway.Engine.UI;
using Slingway.Game.Core.SceneFlow;
using Slingway.Game.UI.Screens;

namespace Slingway.Desktop.Tests;

/// <summary>The loading page in a real window, portrait, small portrait and landscape: the name, the bar and the sky
/// are all on screen and read as they should.</summary>
[Collection(WindowCollection.Name)]
public sealed class LoadingPageWindowTests : IDisposable
{
    public LoadingPageWindowTests() => Registry.Reset();

    public void Dispose() => Registry.Reset();

    [WindowFact]
    public void ThePage_LaysOutWhole_WithItsTitleAndAHalfFullBar_AtEverySize()
    {
        foreach (var (w, h) in new[] { (720, 1280), (360, 640), (1280, 720) })
        {
            // One test opens three windows in turn, and the constructor's reset covers just the
            // first; this clears what the previous size left registered.
            Registry.Reset();
            using var window = new WindowedScene(w, h);
            var page = LoadingPage.Create(window.Engine);
            ((ILoadingPage)page).SetProgress(0.5f);
            var shot = window.Render(90);
            // SLINGWAY_SHOTS names a folder to keep the pictures in, for people to look at.
            if (Environment.GetEnvironmentVariable("SLINGWAY_SHOTS") is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
                window.Host.RequestScreenshot(Path.Combine(folder, $"loading-{w}x{h}.png"));
                window.Host.Run(1);
            }
            string at = $"{w}x{h}";

            RectTransform Part(string name) => FindRect(page.GameObject, name) ?? throw new InvalidOperationException($"no {name}");
            // Returns the part's rectangle after checking it against all four window edges, so the
            // scans below read inside the picture.
            UiRect Inside(string name)
            {
                var r = Part(name).GetWindowRect(h);
                Assert.True(r.XMin >= 0 && r.YMin >= 0 && r.XMax <= w && r.YMax <= h, $"{at}: {name} at {r} leaves the window");
                return r;
            }

            // The sky darkens upwards.
            Color top = shot[w / 2, 3], bottom = shot[w / 2, h - 4];
            // Row 3 is next to the top edge and row h - 4 next to the bottom, as picture rows
            // count downwards.
            Assert.True(top.B < bottom.B && top.G < bottom.G, $"{at}: sky top {top}, bottom {bottom}");

            // The name: cream letters over most of its box's width.
            var title = Part("Title").GetComponent<Text>()!;
            var box = Inside("Title");
            int cream = 0, minX = w, maxX = 0;
            // Rows are limited to the title's box, but columns cover the whole window, so letters
            // that spill out sideways still widen the measured span.
            for (int y = (int)box.YMin; y < (int)box.YMax; y++)
            for (int x = 0; x < w; x++)
            {
                var c = shot[x, y];
                if (c.R > 0.9f && c.G > 0.86f && c.B > 0.72f) { cream++; minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); }
            }
            Assert.True(cream > 0.02f * box.Width * box.Height, $"{at}: {cream} title pixels");
            Assert.True(minX > 0 && maxX < w - 1, $"{at}: the title runs off the window ({minX}..{maxX})");
            // Measured against the shorter side so that one limit fits portrait and landscape: at
            // 1280 by 720 the title must span more than 216 pixels.
            Assert.True(maxX - minX > 0.3f * Math.Min(w, h), $"{at}: the title spans {minX}..{maxX}");
            Assert.Equal(LoadingPageView.Title, title.Value);

            // The bar: amber over half the track, dark after it.
            var track = Inside("Bar");
            int row = (int)((track.YMin + track.YMax) / 2f);
            int first = -1, last = -1;
            for (int x = (int)track.XMin; x < (int)track.XMax; x++)
            {
                var c = shot[x, row];
                if (c.R > 0.85f && c.G > 0.6f && c.B < 0.45f) { if (first < 0) first = x; last = x; }
            }
            Assert.True(first >= 0, $"{at}: no fill on the bar's row {row}");
            // Counts from the first amber pixel to the last, both included: on a track 400 wide,
            // 20 to 199 is 180 pixels, or 0.45. Gaps between them would count as filled.
            float filled = (last - first + 1) / track.Width;
            Assert.InRange(filled, 0.4f, 0.55f);
            // This is 85 percent of the way along the track, well past a half-full bar.
            var empty = shot[(int)(track.XMax - track.Width * 0.15f), row];
            Assert.True(empty.R < 0.3f, $"{at}: the empty part of the bar is {empty}");
        }
    }

    /// <summary>
    /// Searches depth first and returns the first match in child order, or null. A child with the
    /// right name but no RectTransform also yields null, so the search moves on to its siblings.
    /// </summary>
    private static RectTransform? FindRect(GameObject root, string name)
    {
        if (root.Name == name) return root.GetComponent<RectTransform>();
        for (int i = 0; i < root.Transform.ChildCount; i++)
            if (FindRect(root.Transform.GetChild(i).GameObject, name) is { } found) return found;
        return null;
    }
}
