/*
 * Drives a vertical ScrollRect with simulated drags, wheel input and direct position changes, and
 * checks where its content ends up. VerticalList builds the scene and hands its ownership to the
 * caller, which must dispose it. Positions are read from the content's AnchoredPosition.Y, which
 * is 0 at the top of the list and grows as the content moves up. Movement over time depends on
 * stepping the host, so frame counts are part of the expectations.
 */
using System.Numerics;
using Slingway.Engine.UI;

namespace Slingway.Engine.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A 400×400 vertical view over 4000 units of content whose top starts at the view's top.</summary>
    private static (UiTestScene Scene, ScrollRect Scroll, RectTransform Content) VerticalList(ScrollMovementType movement = ScrollMovementType.Elastic)
    {
        var scene = new UiTestScene();
        var view = scene.Rect("view", new Vector2(400, 400));
        view.GameObject.AddComponent<Image>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        // Anchor and pivot both sit at the top centre, so an anchored position of 0 puts the
        // content's top edge on the view's. The scrollable range is 4000 - 400 = 3600.
        var content = scene.Rect("content", new Vector2(400, 4000), anchor: new Vector2(0.5f, 1f), pivot: new Vector2(0.5f, 1f), parent: view.Transform);
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        // One frame is run so that layout and the scroll view have seen the content before a test
        // sends input.
        scene.Host.Step();
        return (scene, scroll, content);
    }

    [Fact]
    public void Inertia_GlidesAfterRelease_DeceleratingByTheRatePerSecond()
    {
        var (scene, scroll, content) = VerticalList();
        using var _ = scene;
        var p = scene.At(0, -100);
        // Window y grows downward, so subtracting 200 drags upward. The button stays down so that
        // the release can be sent on its own and the velocity read right after it.
        scene.Drag(p, p - new Vector2(0, 200), steps: 10, release: false);   // 20 px a frame upwards
        scene.Up(p - new Vector2(0, 200));
        float released = content.AnchoredPosition.Y;
        float v0 = scroll.Velocity.Y;
        // At 60 frames a second, 20 pixels a frame is 1200 a second; the range leaves room for a
        // velocity that is still catching up with the pointer.
        Assert.InRange(v0, 800f, 1200f);

        scene.Host.RunFrames(60);
        // Sixty frames make one second, after which the remaining share of the velocity equals the
        // rate itself.
        Assert.Equal(scroll.DecelerationRate, scroll.Velocity.Y / v0, 2);
        Assert.True(content.AnchoredPosition.Y > released + v0 * 0.3f);

        scene.Host.RunSeconds(5);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        // Exponential decay covers v0 / ln(1 / rate) in all.
        float expected = v0 / MathF.Log(1f / scroll.DecelerationRate);
        // The 5% tolerance allows for frame-sized steps and for the glide being cut to exactly
        // zero, which a pure exponential never reaches.
        Assert.Equal(expected, content.AnchoredPosition.Y - released, expected * 0.05f);
    }

    [Fact]
    public void WithoutInertia_TheContentStopsOnRelease()
    {
        var (scene, scroll, content) = VerticalList();
        using var _ = scene;
        scroll.Inertia = false;
        var p = scene.At(0, -100);
        scene.Drag(p, p - new Vector2(0, 200), steps: 10);
        float released = content.AnchoredPosition.Y;
        scene.Host.RunFrames(30);
        Assert.Equal(released, content.AnchoredPosition.Y);
        // With inertia off the content follows the pointer one to one, so a drag of 200 pixels
        // moves it 200 units at scale 1.
        Assert.Equal(200f, released, 2);
    }

    [Fact]
    public void Elastic_PullPastTheEdgeStretchesLessAndSpringsBack()
    {
        var (scene, scroll, content) = VerticalList();
        using var _ = scene;
        var p = scene.At(0, 0);
        scene.Drag(p, p + new Vector2(0, 100), steps: 5, release: false);   // downwards: past the top
        float pulled = content.AnchoredPosition.Y;
        // The content does move past the edge, hence the upper bound of -5, but by less than the
        // 100 pixels of the drag. A second is then enough for the spring to bring it back.
        Assert.InRange(pulled, -99f, -5f);
        scene.Up(p + new Vector2(0, 100));
        scene.Host.RunSeconds(1);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void Clamped_StopsAtTheEdge()
    {
        var (scene, _, content) = VerticalList(ScrollMovementType.Clamped);
        using var __ = scene;
        var p = scene.At(0, 0);
        scene.Drag(p, p + new Vector2(0, 100), steps: 5);
        Assert.Equal(0f, content.AnchoredPosition.Y);
        // The second drag starts again from 0: the 100 pixels pulled against the edge must not be
        // owed before the content moves the other way.
        scene.Drag(p, p - new Vector2(0, 100), steps: 5);
        Assert.True(content.AnchoredPosition.Y >= 100f);
    }

    [Fact]
    public void NormalizedPosition_MapsTopToOneAndBottomToZero_AndReportsChanges()
    {
        var (scene, scroll, content) = VerticalList();
        using var _ = scene;
        var changes = new List<Vector2>();
        scroll.OnValueChanged.AddListener(changes.Add);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);

        scroll.VerticalNormalizedPosition = 0f;
        // The normalized value runs against the position: y = (1 - value) × 3600, so 0 gives 3600
        // and 0.5 gives 1800.
        Assert.Equal(3600f, content.AnchoredPosition.Y, 2);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(1800f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0.5f, scroll.VerticalNormalizedPosition, 4);

        scene.Host.Step();
        // Two assignments before a step give a single notification carrying the last value, and a
        // step without movement adds none.
        Assert.Single(changes);
        Assert.Equal(0.5f, changes[0].Y, 4);
        scene.Host.Step();
        Assert.Single(changes);
    }

    [Fact]
    public void Wheel_ScrollsTheViewUnderThePointer()
    {
        var (scene, scroll, content) = VerticalList();
        using var _ = scene;
        // The pointer is not pressed, so only the wheel delta acts. Two notches down move the
        // content up, which is a positive anchored position.
        scene.Events.Submit(new Slingway.Engine.UI.Events.PointerSample(0, scene.At(0, 0), false, new Vector2(0, -2)));
        scene.Host.Step();
        Assert.Equal(2 * scroll.ScrollSensitivity, content.AnchoredPosition.Y, 2);
    }
}
