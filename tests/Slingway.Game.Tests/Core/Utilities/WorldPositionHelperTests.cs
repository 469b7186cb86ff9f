/*
 * Follows one label through the life of a WorldPositionHelper: it is moved under the panel, placed
 * over a 3D target, kept on it as the target moves, and left in place once following stops. The
 * expected position is worked out separately from the camera's viewport point.
 */
using System.Numerics;
using Slingway.Engine.Rendering;
using Slingway.Engine.UI;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.Tests.Core.Utilities;

public class WorldPositionHelperTests : EngineTestBase
{
    [Fact]
    public void Element_FollowsItsTargetInCanvasCoordinates()
    {
        var camera = Engine.CreateObject("GuiCamera3D").AddComponent<Camera>();
        var canvas = Engine.CreateObject("Canvas").AddComponent<Canvas>();
        var panel = Engine.CreateObject("Panel", canvas.Transform);
        panel.AddComponent<RectTransform>();
        var target = Engine.CreateObject("Car");
        target.Transform.Position = new Vector3(0, 0, 10);

        var label = Engine.CreateObject("Label");
        var rect = label.AddComponent<RectTransform>();
        var helper = label.AddComponent<WorldPositionHelper>();
        helper.parentToSet = panel.Transform;
        helper.camera3D = camera;
        helper.targetObject3D = target.Transform;

        Host.RunFrames(2);
        Assert.Same(panel.Transform, label.Transform.Parent);
        Assert.True(helper.IsStarted);
        // The target lies straight ahead of the camera, so the label belongs at the canvas centre,
        // which is the zero anchored position.
        Assert.True(Vector2.Distance(Vector2.Zero, rect.AnchoredPosition) < 0.01f, rect.AnchoredPosition.ToString());

        target.Transform.Position = new Vector3(2, -1, 10);
        Host.Step();
        var viewport = camera.WorldToViewportPoint(target.Transform.Position);
        // Viewport coordinates are scaled to the canvas size and then measured from its pivot:
        // with a pivot of 0.5, a viewport X of 0.5 gives 0.
        var expected = new Vector2(viewport.X, viewport.Y) * canvas.Size - canvas.Size * canvas.RectTransform.Pivot;
        Assert.True(Vector2.Distance(expected, rect.AnchoredPosition) < 0.01f, $"{expected} vs {rect.AnchoredPosition}");
        // Proves that the label really left the centre, so the comparison above cannot pass on two
        // near-zero positions.
        Assert.True(rect.AnchoredPosition.Length() > 1f);

        helper.StopFollowing();
        target.Transform.Position = new Vector3(-2, 0, 10);
        Host.Step();
        // Still the position from before StopFollowing, although the target has moved since.
        Assert.True(Vector2.Distance(expected, rect.AnchoredPosition) < 0.01f);
    }
}
