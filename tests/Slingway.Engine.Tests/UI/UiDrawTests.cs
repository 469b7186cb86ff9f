/*
 * Draws small UI scenes into a recording renderer and checks the tints, clip rectangles and glyphs
 * that come out. The drawing tests build a UiTestScene, update the layout, draw, and read the
 * recorder; two of them also tap the scene to see that hits agree with the picture. Expected
 * positions are window pixels from the top left of a 720 by 1280 window at scale 1, whose centre
 * is (360, 640). The text tests use a fixed-advance font, so positions can be worked out by hand.
 */
using System.Numerics;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Typography;

namespace Slingway.Engine.Tests.UI;

public class UiDrawTests
{
    [Fact]
    public void GroupAlpha_MultipliesDownTheTree_UnlessAGroupIgnoresItsParents()
    {
        using var scene = new UiTestScene();
        var outer = scene.Image("outer", new Vector2(400, 400));
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = scene.Image("inner", new Vector2(200, 200), parent: outer.Transform);
        inner.Color = new Color(1, 0, 0, 0.8f);
        var innerGroup = inner.GameObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        var renderer = new RecordingUiRenderer();

        scene.Ui.UpdateLayout();
        scene.Ui.Draw(renderer);
        Assert.Equal(["outer", "inner"], renderer.Shapes.Select((_, i) => i == 0 ? "outer" : "inner"));
        Assert.Equal(0.5f, renderer.Shapes[0].Tint.A, 4);
        // Alphas multiply: 0.8 from the image, 0.5 from its own group and 0.5 from the outer one
        // give 0.2. The groups touch alpha alone, so red stays 1.
        Assert.Equal(new Color(1, 0, 0, 0.2f), renderer.Shapes[1].Tint);

        innerGroup.IgnoreParentGroups = true;
        scene.Ui.UpdateLayout();
        scene.Ui.Draw(renderer);
        // Cut off from the outer group, the image keeps 0.8 × 0.5 = 0.4.
        Assert.Equal(0.4f, renderer.Shapes[1].Tint.A, 4);

        innerGroup.Alpha = 0f;     // fully transparent graphics are skipped
        scene.Ui.UpdateLayout();
        scene.Ui.Draw(renderer);
        // The outer image is what remains. The count works because the recorder holds the latest
        // draw, not a running total.
        Assert.Single(renderer.Shapes);
    }

    [Fact]
    public void RectMask_ClipsDrawingAndHits()
    {
        using var scene = new UiTestScene();
        var clicks = new List<string>();
        var mask = scene.Rect("mask", new Vector2(200, 200));
        mask.GameObject.AddComponent<RectMask>();
        scene.Button("inside", new Vector2(100, 100), new Vector2(0, 0), clicks, parent: mask.Transform);
        // Spans x from 70 to 170, while the mask ends at 100 and the other button at 50. So x = 80
        // can hit this button alone, and x = 150 lies on its rectangle but beyond the mask.
        scene.Button("straddling", new Vector2(100, 100), new Vector2(120, 0), clicks, parent: mask.Transform);
        var renderer = new RecordingUiRenderer();
        scene.Ui.UpdateLayout();
        scene.Ui.Draw(renderer);
        // The centred mask covers 360 ± 100 by 640 ± 100 in window pixels, numbers that hold at
        // scale 1 only.
        var clip = scene.Ui.Canvases[0].ScaleFactor == 1f ? new UiRect(260, 540, 200, 200) : default;
        Assert.All(renderer.Shapes, s => Assert.Equal(clip, s.Clip));

        scene.Tap(scene.At(80, 0));     // inside the mask: the straddling button's visible half
        scene.Tap(scene.At(150, 0));    // outside the mask: nothing is there to hit
        Assert.Equal(["straddling"], clicks);
        Assert.False(scene.Events.IsPointerOverUI(scene.At(150, 0)));
    }

    [Fact]
    public void DisabledCanvasAndInactiveObjects_AreNeitherDrawnNorHit()
    {
        using var scene = new UiTestScene();
        var clicks = new List<string>();
        var button = scene.Button("b", new Vector2(100, 100), Vector2.Zero, clicks);
        var renderer = new RecordingUiRenderer();

        scene.Canvas.Enabled = false;
        scene.Ui.UpdateLayout();
        scene.Ui.Draw(renderer);
        Assert.Empty(renderer.Shapes);
        scene.Tap(scene.At(0, 0));
        Assert.Empty(clicks);

        scene.Canvas.Enabled = true;
        button.GameObject.SetActive(false);
        scene.Ui.UpdateLayout();
        scene.Ui.Draw(renderer);
        Assert.Empty(renderer.Shapes);

        button.GameObject.SetActive(true);
        scene.Tap(scene.At(0, 0));
        Assert.Equal(["b"], clicks);

        // A disabled raycaster keeps the canvas drawn but lets touches through.
        var raycaster = scene.Canvas.GameObject.AddComponent<GraphicRaycaster>();
        // The tap above got through with no raycaster added here, so it is switching this
        // component off that stops hits.
        raycaster.Enabled = false;
        scene.Tap(scene.At(0, 0));
        scene.Ui.Draw(renderer);
        Assert.Single(clicks);
        Assert.Single(renderer.Shapes);
    }

    [Fact]
    public void Text_DrawsGlyphsInPlaceWithTagColours()
    {
        using var scene = new UiTestScene();
        var label = scene.Rect("label", new Vector2(300, 100)).GameObject.AddComponent<Text>();
        // Size 20 doubles the base size of 10, so the advance of 6 becomes 12 pixels.
        label.Font = new FixedAdvanceFont(baseSize: 10f, advance: 6f);
        label.FontSize = 20;
        label.Color = Color.White;
        label.Value = "a<color=#ff0000>b</color>c";
        var renderer = new RecordingUiRenderer();
        scene.Ui.UpdateLayout();
        scene.Ui.Draw(renderer);

        // The label spans (210, 590) to (510, 690) in the window; glyphs start at its top-left, 12 px apart.
        Assert.Equal([new Vector2(210, 590), new Vector2(222, 590), new Vector2(234, 590)], renderer.Glyphs.Select(g => g.Position));
        Assert.Equal([Color.White, Color.Red, Color.White], renderer.Glyphs.Select(g => g.Color));

        label.SetCharacterOffset(1, new Vector2(0, 5));     // y up: five units higher
        // No layout update comes in between: offsets are applied when drawing, so 590 - 5 = 585
        // shows at once. The index counts visible characters without the tags, so 1 is b.
        scene.Ui.Draw(renderer);
        Assert.Equal(new Vector2(222, 585), renderer.Glyphs[1].Position);

        label.Value = "ab";
        scene.Ui.UpdateLayout();
        scene.Ui.Draw(renderer);
        Assert.Equal(new Vector2(222, 590), renderer.Glyphs[1].Position);   // a new layout clears the offsets
    }

    [Fact]
    public void Text_ShadowThenOutlineDrawUnderTheCharacters_InTheirOwnColoursAndTheLabelsAlpha()
    {
        using var scene = new UiTestScene();
        var label = scene.Rect("label", new Vector2(300, 100)).GameObject.AddComponent<Text>();
        label.Font = new FixedAdvanceFont(baseSize: 10f, advance: 6f);
        label.FontSize = 20;
        label.Color = Color.White with { A = 0.5f };
        label.Value = "a<color=#ff0000>b</color>";
        label.ShadowOffset = new Vector2(3, -4);
        label.ShadowColor = Color.Black;
        var renderer = new RecordingUiRenderer();
        scene.Ui.UpdateLayout();
        scene.Ui.Draw(renderer);

        // Shadow first, moved right and down, black at the label's alpha whatever the tags say; then the characters.
        Assert.Equal([new Vector2(213, 594), new Vector2(225, 594), new Vector2(210, 590), new Vector2(222, 590)], renderer.Glyphs.Select(g => g.Position));
        // The tag's colour replaces the label's, alpha included, so b is drawn opaque while its
        // shadow still takes the label's 0.5.
        Assert.Equal([Color.Black with { A = 0.5f }, Color.Black with { A = 0.5f }, Color.White with { A = 0.5f }, Color.Red], renderer.Glyphs.Select(g => g.Color));

        label.ShadowOffset = Vector2.Zero;
        label.OutlineWidth = 2f;
        label.OutlineColor = Color.Blue;
        scene.Ui.Draw(renderer);
        // Eight outline copies for each of 2 characters, then the characters themselves, make 18;
        // a zero shadow offset adds no glyphs.
        Assert.Equal(8 * 2 + 2, renderer.Glyphs.Count);
        // The outline is drawn first, so the first 16 glyphs are its copies; subtracting the place
        // of a leaves each copy's offset.
        var ring = renderer.Glyphs.Take(16).Where(g => g.Codepoint == 'a').Select(g => g.Position - new Vector2(210, 590)).ToList();
        Assert.All(ring, d => Assert.Equal(2f, d.Length(), 1));
        Assert.Equal(8, ring.Distinct().Count());
        Assert.All(renderer.Glyphs.Take(16), g => Assert.Equal(Color.Blue with { A = 0.5f }, g.Color));
        Assert.Equal(Color.Red, renderer.Glyphs[^1].Color);

        label.ShadowOffset = new Vector2(0, -3);
        scene.Ui.Draw(renderer);
        // Under an outline the shadow costs four copies per character, not one: 8 + 16 + 2 = 26.
        Assert.Equal(4 * 2 + 8 * 2 + 2, renderer.Glyphs.Count);   // an outlined shadow follows the outline's corners
    }

    [Fact]
    public void Text_PreferredSizeFollowsTheTextAndTheRectangle()
    {
        using var scene = new UiTestScene();
        var rect = scene.Rect("label", new Vector2(60, 100));
        var label = rect.GameObject.AddComponent<Text>();
        label.Font = new FixedAdvanceFont(baseSize: 10f, advance: 6f);
        label.FontSize = 10;
        label.Value = "hello world foo";
        // 15 characters × 6 = 90, as if on one line: the preferred width ignores the 60 wide
        // rectangle.
        Assert.Equal(90f, label.PreferredWidth);
        // At 60 wide a line holds 10 characters. "hello world" needs 11, so the text breaks into
        // "hello" and "world foo", two lines of 10.
        Assert.Equal(20f, label.PreferredHeight);
        rect.SizeDelta = new Vector2(200, 100);
        label.Value = "hello world foo!";
        Assert.Equal(10f, label.PreferredHeight);
    }

    [Fact]
    public void Text_PreferredHeightFollowsAWidthChangeAlone()
    {
        using var scene = new UiTestScene();
        var rect = scene.Rect("label", new Vector2(60, 100));
        var label = rect.GameObject.AddComponent<Text>();
        label.Font = new FixedAdvanceFont(baseSize: 10f, advance: 6f);
        label.FontSize = 10;
        label.Value = "hello world foo";
        Assert.Equal(20f, label.PreferredHeight);

        rect.SizeDelta = new Vector2(200, 100);
        // The text needs 90 of the 200, so one line is enough. The height is read straight after
        // the resize, with no text change or frame in between.
        Assert.Equal(10f, label.PreferredHeight);

        rect.SizeDelta = new Vector2(60, 100);
        // This time a frame runs between the resize and the read, and the height must follow just
        // the same.
        scene.Host.Step();
        Assert.Equal(20f, label.PreferredHeight);
    }
}
