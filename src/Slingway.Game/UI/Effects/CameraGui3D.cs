using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Rendering;
using Slingway.Engine.UI;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.UI.Effects;

/// <summary>
/// The 3D GUI camera, through which UI that follows world objects (trackers above the car, the car shop's
/// previews) is placed: the camera on this object or below it, and the camera canvas bound to it.
/// </summary>
public sealed class CameraGui3D : Component
{
    private Camera? camera;

    /// <summary>The 3D GUI camera of the scene; null (logged as an error) when there is none.</summary>
    public static CameraGui3D? Instance
    {
        get
        {
            var found = SceneLookup.Find<CameraGui3D>();
            if (found is null) EngineLog.Error("CameraGui3D not found!");
            return found;
        }
    }

    public Camera? Camera => camera ??= GameObject.GetComponent<Camera>() ?? GameObject.GetComponentInChildren<Camera>();

    protected override void Awake()
    {
        Registry.Set(this);
        // A camera canvas on this object lies over the camera's view.
        if (GameObject.GetComponent<Canvas>() is { } canvas && Camera is { } cam)
        {
            canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
            canvas.WorldCamera ??= cam;
        }
    }

    protected override void OnDestroy() => SceneLookup.Forget(this);
}
