/*
 * Checks the helpers that size, scale, fill or reparent objects by looking at the screen, a parent
 * or a moving target. NewCanvas fixes the screen size and scaling mode, and Rect and Fill build
 * the objects beneath it. The tests then step frames and compare sizes and positions. Frame counts
 * matter, because some helpers act only after the first frame. Faulty setups must leave a sane
 * result and log a single message, even over several frames.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Game.Tests.Core;
using Slingway.Game.UI.Effects;

namespace Slingway.Game.Tests.UI.Effects;

public class LayoutHelperTests : EngineTestBase
{
    /// <summary>
    /// The default match of 0 scales by width alone, so a 720-wide screen gives a canvas scale of
    /// 1.
    /// </summary>
    private Canvas NewCanvas(int width, int height, CanvasScreenMatchMode mode = CanvasScreenMatchMode.MatchWidthOrHeight, float match = 0f)
    {
        Engine.Screen.SetSize(width, height);
        var go = Engine.CreateObject("canvas");
        go.AddComponent<RectTransform>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ScreenMatchMode = mode;
        scaler.MatchWidthOrHeight = match;
        return go.AddComponent<Canvas>();
    }

    private RectTransform Rect(Transform parent, Vector2 size, string name = "rect")
    {
        var rt = Engine.CreateObject(name, parent).AddComponent<RectTransform>();
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>
    /// The expected sizes follow from a 720 × 1280 reference. On a 1280 × 720 screen the ratios are
    /// 1.778 and 0.5625: a match of 0.5 balances them to a scale of 1, while Expand takes the
    /// smaller, giving 1280 / 0.5625 by 1280. A 360 × 640 screen halves both, which gives 720 ×
    /// 1280 units.
    /// </summary>
    [Theory]
    [InlineData(CanvasScreenMatchMode.MatchWidthOrHeight, 0.5f, 1280, 720, 1280f, 720f)]
    [InlineData(CanvasScreenMatchMode.Expand, 0f, 1280, 720, 1280f / 0.5625f, 1280f)]
    [InlineData(CanvasScreenMatchMode.MatchWidthOrHeight, 0f, 360, 640, 720f, 1280f)]
    public void ScreenFitter_SizesToTheScreenInCanvasUnits_TwoFramesAfterStarting(CanvasScreenMatchMode mode, float match, int w, int h, float width, float height)
    {
        var canvas = NewCanvas(w, h, mode, match);
        var panel = Rect(canvas.Transform, new Vector2(100, 100));
        var fitter = panel.GameObject.AddComponent<UIScreenFitter>();
        fitter.fitWidth = fitter.fitHeight = true;
        Host.Step();
        // Still the authored size after one frame; the fitter has not acted yet.
        Assert.Equal(new Vector2(100, 100), panel.Rect.Size);
        Host.RunFrames(3);
        Assert.Equal(width, panel.Rect.Size.X, 1);
        Assert.Equal(height, panel.Rect.Size.Y, 1);
        // What the fitter sized is what the canvas shows: the whole screen.
        Engine.UI.UpdateLayout();
        var onScreen = panel.GetWindowRect(h);
        Assert.Equal(w, onScreen.Width, 1);
        Assert.Equal(h, onScreen.Height, 1);
    }

    [Fact]
    public void FitInParent_ScalesToTheParent_KeepingDepth_SoPointersStillReachWhatIsBelow()
    {
        var canvas = NewCanvas(720, 1280);
        var frame = Rect(canvas.Transform, new Vector2(360, 640), "frame");
        var content = Rect(frame.Transform, new Vector2(720, 1280), "content");
        // An offset the scaler has to clear, checked by the zero local position below.
        content.AnchoredPosition = new Vector2(40, 40);
        content.GameObject.AddComponent<FitInParentScaller>().originSize = new Vector2(720, 1280);
        var button = Rect(content.Transform, new Vector2(200, 100), "button");
        Host.RunFrames(2);
        Engine.UI.UpdateLayout();

        // 360 / 720 and 640 / 1280 are both 0.5; depth keeps its scale of 1.
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), content.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, content.Transform.LocalPosition);
        Assert.True(button.ContainsWindowPoint(new Vector2(360, 640), 1280), "a zero depth scale makes the button unreachable");
        // The 200 × 100 button is drawn at half size, 100 × 50, around the window's centre (360,
        // 640): 360 − 50 = 310 and 640 − 25 = 615.
        Assert.Equal(new UiRect(310, 615, 100, 50), button.GetWindowRect(1280));
    }

    [Fact]
    public void FitInParent_WithNoOriginSize_LeavesTheObjectAndSaysSoOnce()
    {
        var canvas = NewCanvas(720, 1280);
        var content = Rect(Rect(canvas.Transform, new Vector2(360, 640)).Transform, new Vector2(10, 10));
        content.GameObject.AddComponent<FitInParentScaller>().originSize = Vector2.Zero;
        // Several frames, so a message logged per frame would break the single-entry check.
        Host.RunFrames(3);
        Assert.Equal(Vector3.One, content.Transform.LocalScale);
        Assert.Single(Logged, m => m.Contains("FitInParentScaller") && m.Contains("origin size"));
    }

    [Fact]
    public void CanvasScaleHelper_StretchesOverTheParentAfterTheFirstFrame()
    {
        var canvas = NewCanvas(720, 1280);
        var panel = Rect(canvas.Transform, new Vector2(50, 50));
        panel.GameObject.AddComponent<CanvasScaleHelper>();
        Host.Step();
        Assert.Equal(new Vector2(50, 50), panel.Rect.Size);
        Host.Step();
        Assert.Equal(new Vector2(720, 1280), panel.Rect.Size);
    }

    /// <summary>
    /// The fill is one minus the distance to the end over the whole way, held at zero or above. At
    /// x = 150 that is 1 − 50/100 = 0.5; at x = −30 it is 1 − 130/100, which is cut to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(50f, 0.5f)]
    [InlineData(100f, 1f)]
    [InlineData(150f, 0.5f)]   // a distance: as far past the end as halfway before it
    [InlineData(-30f, 0f)]
    public void FillProgress_ShowsTheShareOfTheWayCovered(float x, float fill)
    {
        var (progress, target) = Fill(new Vector3(0, 5, 0), new Vector3(100, 5, 0));
        target.Position = new Vector3(x, 5, 0);
        Host.Step();
        Assert.Equal(fill, progress.img!.FillAmount, 4);
    }

    [Fact]
    public void FillProgress_WithStartAtTheEnd_IsFullThereAndEmptyElsewhere_NeverNaN()
    {
        // Start and end coincide, so the way is zero long and a plain division would be 0/0 at
        // that point.
        var (progress, target) = Fill(new Vector3(7, 0, 0), new Vector3(7, 0, 0));
        target.Position = new Vector3(7, 0, 0);
        Host.Step();
        Assert.Equal(1f, progress.img!.FillAmount);
        target.Position = new Vector3(9, 0, 0);
        // Repeated frames away from the point must keep the fill at 0 and add no further message.
        Host.RunFrames(3);
        Assert.Equal(0f, progress.img.FillAmount);
        Assert.Single(Logged, m => m.Contains("FillProgress") && m.Contains("one place"));
    }

    /// <summary>
    /// Returns the target along with the component so a test can move it; the target begins
    /// wherever a new object is placed.
    /// </summary>
    private (FillProgress Progress, Transform Target) Fill(Vector3 start, Vector3 end)
    {
        var canvas = NewCanvas(720, 1280);
        var bar = Rect(canvas.Transform, new Vector2(300, 20)).GameObject.AddComponent<Image>();
        bar.Type = ImageType.Filled;
        var progress = Engine.CreateObject("progress").AddComponent<FillProgress>();
        progress.img = bar;
        progress.start = Engine.CreateObject("start").Transform;
        progress.start.Position = start;
        progress.end = Engine.CreateObject("end").Transform;
        progress.end.Position = end;
        progress.target = Engine.CreateObject("car").Transform;
        return (progress, progress.target);
    }

    [Fact]
    public void ParentChanger_ReparentsOrFollows_AndSwitchesOffWithoutATarget()
    {
        var car = Engine.CreateObject("car").Transform;
        car.Position = new Vector3(10, 0, 0);
        var badge = Engine.CreateObject("badge").Transform;
        badge.Position = new Vector3(10, 2, 0);
        var changer = badge.GameObject.AddComponent<ParentChanger>();
        changer.OnStartTransformParent = car;
        var follower = Engine.CreateObject("marker").Transform;
        follower.Position = new Vector3(12, 0, 0);
        var tracking = follower.GameObject.AddComponent<ParentChanger>();
        tracking.OnStartTransformParent = car;
        tracking.TrackParentPosition = true;
        // Given no parent to go to, so its first frame must disable it.
        var idle = Engine.CreateObject("idle").AddComponent<ParentChanger>();
        Host.Step();

        Assert.Same(car, badge.Parent);
        // The world position survives the reparenting, although the new parent stands at x = 10.
        Assert.Equal(new Vector3(10, 2, 0), badge.Position);
        // With TrackParentPosition set it follows the car without becoming its child.
        Assert.Null(follower.Parent);
        Assert.False(idle.Enabled);
        car.Position = new Vector3(20, 0, 0);
        // A quarter turn about Y carries the marker's offset (2, 0, 0) to (0, 0, −2), so it should
        // end at (20, 0, −2).
        car.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Host.Step();
        Assert.Equal(20f, follower.Position.X, 3);
        Assert.Equal(-2f, follower.Position.Z, 3);   // the point two units to the car's right, turned with it
    }
}
