/*
 * Builds UI from JSON templates and checks that the data reaches live components. Both tests write
 * templates to a temporary content folder, start a headless host on it, instantiate by resource
 * path and run at least one frame before looking at the result. The first follows a menu from its
 * image and font files to a click on its button; the second covers text effects, particles and a
 * canvas placed in the world.
 */
using System.Buffers.Binary;
using System.Numerics;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Typography;

namespace Slingway.Engine.Tests.UI;

public class UiTemplateTests
{
    [Fact]
    public void MenuAuthoredAsData_LoadsItsResourcesAndRoutesClicks()
    {
        using var content = new TempContent();
        // A signature and header chunk alone, enough to carry the 40 by 20 size that the sprite
        // check below expects.
        var png = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(png, 0);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 40);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 20);
        Directory.CreateDirectory(Path.Combine(content.Root, "UI"));
        File.WriteAllBytes(Path.Combine(content.Root, "UI", "Panel.png"), png);
        Directory.CreateDirectory(Path.Combine(content.Root, "Fonts"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "content", "Fonts", "DejaVuSans.ttf"), Path.Combine(content.Root, "Fonts", "DejaVuSans.ttf"));
        // Enum values and colours are given as text, and resources as paths without an extension.
        // The scroll content path "List/Content" starts at the template's root, not at the List
        // object that holds it. The label stretches over the whole button, with raycastTarget off
        // so that it does not take the hit itself.
        content.With("UI/Menu.json", """
            {
              "name": "Menu",
              "components": [ { "type": "RectTransform" }, { "type": "CanvasScaler", "matchWidthOrHeight": 1 }, { "type": "Canvas", "sortOrder": 3 } ],
              "children": [
                { "name": "Play",
                  "components": [
                    { "type": "RectTransform", "sizeDelta": [300, 120], "anchoredPosition": [0, -200] },
                    { "type": "Image", "spritePath": "UI/Panel", "imageType": "Sliced", "color": "#ff8800" },
                    { "type": "Button" } ],
                  "children": [
                    { "name": "Label", "components": [
                        { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                        { "type": "Text", "value": "PLAY", "fontPath": "Fonts/DejaVuSans", "fontSize": 48, "alignment": "MiddleCenter", "raycastTarget": false } ] } ] },
                { "name": "List",
                  "components": [ { "type": "RectTransform", "sizeDelta": [400, 300] }, { "type": "ScrollRect", "content": "List/Content", "horizontal": false } ],
                  "children": [ { "name": "Content", "components": [ { "type": "RectTransform", "sizeDelta": [400, 900] } ] } ] }
              ]
            }
            """);
        using var host = new HeadlessHost(content.Root);
        var engine = host.Engine;
        var menu = engine.Instantiate("UI/Menu");
        Assert.NotNull(menu);
        host.Step();

        var play = menu.Transform.Find("Play")!.GameObject;
        var image = play.GetComponent<Image>()!;
        // The size comes from the image file, not from the 300 by 120 rectangle it is drawn in.
        Assert.Equal(new Vector2(40, 20), image.Sprite?.Size);
        Assert.Equal(Color.FromHex("#ff8800"), image.Color);
        Assert.Equal(ImageType.Sliced, image.Type);
        var label = menu.Transform.Find("Play/Label")!.GameObject.GetComponent<Text>()!;
        Assert.IsType<TrueTypeFont>(label.Font);
        // One glyph for each letter of PLAY.
        Assert.Equal(4, label.Glyphs.Count);
        var scroll = menu.Transform.Find("List")!.GameObject.GetComponent<ScrollRect>()!;
        Assert.Same(menu.Transform.Find("List/Content")!.GameObject.GetComponent<RectTransform>(), scroll.Content);
        Assert.Equal(3, menu.GetComponent<Canvas>()!.SortOrder);

        int clicks = 0;
        play.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        // The button's centre. Its anchored y of -200 is below the canvas centre, and window y
        // runs down, so it becomes 640 + 200 = 840. This relies on a 720 by 1280 window at scale
        // 1.
        var at = new Vector2(360, 640 + 200);
        // Press and release are both submitted before a single frame runs, and must still make
        // exactly one click.
        engine.EventSystem.Submit(new Slingway.Engine.UI.Events.PointerSample(0, at, true));
        engine.EventSystem.Submit(new Slingway.Engine.UI.Events.PointerSample(0, at, false));
        host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void EffectsAuthoredAsData_OutlinedText_UiParticles_AndAWorldCanvas()
    {
        using var content = new TempContent();
        // The burst of 20 fits under the cap of 50, and the shortest lifetime of 1 outlasts the
        // two frames run below, so the count is still 20 when checked.
        content.With("UI/Reward.json", """
            {
              "name": "Reward",
              "components": [ { "type": "RectTransform" }, { "type": "CanvasScaler", "screenMatchMode": "Expand" }, { "type": "Canvas" } ],
              "children": [
                { "name": "Title", "components": [
                    { "type": "RectTransform", "sizeDelta": [400, 100] },
                    { "type": "Text", "value": "WIN", "outlineWidth": 3, "outlineColor": "#402000", "shadowOffset": [0, -4], "shadowColor": "#00000080" } ] },
                { "name": "Coins", "components": [
                    { "type": "RectTransform" },
                    { "type": "UiParticleSystem", "playOnAwake": true, "maxParticles": 50, "startLifetime": { "Min": 1, "Max": 2 },
                      "bursts": [ { "time": 0, "count": 20 } ], "simulationSpace": "Local" } ] }
              ]
            }
            """);
        // The scale of 0.01 makes the sign 2 by 0.8 world units, while the canvas size checked
        // below stays at the unscaled 200 by 80.
        content.With("UI/Sign.json", """
            { "name": "Sign", "scale": [0.01, 0.01, 0.01],
              "components": [ { "type": "RectTransform", "sizeDelta": [200, 80] }, { "type": "Canvas", "renderMode": "WorldSpace" } ] }
            """);
        using var host = new HeadlessHost(content.Root);
        var engine = host.Engine;
        var reward = engine.Instantiate("UI/Reward")!;
        var sign = engine.Instantiate("UI/Sign")!;
        host.RunFrames(2);

        Assert.Equal(CanvasScreenMatchMode.Expand, reward.GetComponent<CanvasScaler>()!.ScreenMatchMode);
        var title = reward.Transform.Find("Title")!.GameObject.GetComponent<Text>()!;
        Assert.Equal(3f, title.OutlineWidth);
        Assert.Equal(new Vector2(0, -4), title.ShadowOffset);
        // Hex 80 is 128 of 255, about 0.502, hence the comparison to two decimals.
        Assert.Equal(0.5f, title.ShadowColor.A, 2);
        var coins = reward.Transform.Find("Coins")!.GameObject.GetComponent<UiParticleSystem>()!;
        Assert.Equal(20, coins.ParticleCount);
        Assert.Equal(UiSimulationSpace.Local, coins.SimulationSpace);
        var canvas = sign.GetComponent<Canvas>()!;
        Assert.Equal(CanvasRenderMode.WorldSpace, canvas.RenderMode);
        Assert.Equal(new Vector2(200, 80), canvas.Size);
    }
}
