/*
 * Projects a 3D point through a camera onto the root canvas and moves this element there. Start
 * begins following when a target is already set; otherwise a caller uses StartFollowing, which
 * runs Initialize if it has not run yet, sets the started flag and places the element at once.
 * LateUpdate repeats the placement until StopFollowing clears the flag.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Rendering;
using Slingway.Engine.UI;

namespace Slingway.Game.Core.Utilities;

/// <summary>
/// Keeps an interface element over a 3D object: each frame it moves to the canvas position of
/// <see cref="targetObject3D"/> as seen by <see cref="camera3D"/> (viewport point × canvas size − canvas size × pivot).
/// </summary>
public sealed class WorldPositionHelper : Component
{
    public Transform? parentToSet;
    public Camera? camera3D;
    public Transform? targetObject3D;

    private Canvas? rootCanvas;
    private RectTransform? rect;
    private bool initialised;
    private bool started;
    /// <summary>
    /// Set with the first warning and not cleared, so a missing camera is logged once per component
    /// instead of every frame.
    /// </summary>
    private bool reportedNoCamera;

    public bool IsStarted => started;

    /// <summary>Re-parents under <see cref="parentToSet"/> and finds the root canvas above.</summary>
    public void Initialize()
    {
        // The move comes before the canvas search, since FindRootCanvas climbs from the parent set
        // here.
        if (parentToSet is not null && Transform.Parent != parentToSet)
            Transform.SetParent(parentToSet, worldPositionStays: false);
        rect = GetComponent<RectTransform>();
        rootCanvas = FindRootCanvas();
        initialised = true;
    }

    public void StartFollowing()
    {
        if (!initialised)
            Initialize();
        started = true;
        Place();
    }

    public void StopFollowing() => started = false;

    protected override void Start()
    {
        if (targetObject3D is not null)
            StartFollowing();
    }

    protected override void LateUpdate()
    {
        if (started)
            Place();
    }

    private void Place()
    {
        if (targetObject3D is null || rootCanvas is null)
            return;
        if (camera3D is null)
        {
            if (!reportedNoCamera)
                EngineLog.Warning($"WorldPositionHelper on '{GameObject.Name}' has no 3D interface camera.");
            reportedNoCamera = true;
            return;
        }

        var viewport = camera3D.WorldToViewportPoint(targetObject3D.Position);
        var size = rootCanvas.Size;
        var pivot = rootCanvas.RectTransform.Pivot;
        // With a viewport point of (0.75, 0.5), an 800 × 600 canvas and pivot (0.5, 0.5): (600,
        // 300) − (400, 300) = (200, 0).
        var position = new Vector2(viewport.X, viewport.Y) * size - size * pivot;
        if (rect is not null)
            rect.AnchoredPosition = position;
        else
            Transform.LocalPosition = new Vector3(position, Transform.LocalPosition.Z);
    }

    private Canvas? FindRootCanvas()
    {
        // Each canvas met on the way up replaces the one before, so the topmost wins; with none
        // the result is null and Place does nothing.
        Canvas? root = null;
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } canvas)
                root = canvas;
        return root;
    }
}
