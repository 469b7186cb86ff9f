using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Rendering;
using Slingway.Engine.Tweening;
using Slingway.Engine.UI;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.Gameplay.Cameras;

/// <summary>
/// The gameplay camera: converts world points to positions on the main interface canvas (origin at its centre) and
/// plays look-at fly-overs.
/// </summary>
public sealed class GamePlayCamera : Component
{
    /// <summary>The main interface canvas; without one, positions are in screen pixels.</summary>
    public Canvas? canvas;

    private static readonly Vector3 ScreenRefLow = new(0, 0, 10);
    private static readonly Vector3 ScreenRefHigh = new(0, 10, 10);

    private Camera? cam;
    private bool animating;
    private float animCounter, animDuration;
    private Vector3 startPos, endPos, startLookAt, endLookAt;
    private Action? animCompleted;

    /// <summary>The gameplay camera of the loaded scenes, found on demand (<see cref="SceneLookup"/>).</summary>
    public static GamePlayCamera? Instance => SceneLookup.Find<GamePlayCamera>();

    public Camera Camera => cam ??= GetComponent<Camera>() ?? AddComponent<Camera>();
    public bool IsAnimating => animating;

    protected override void Awake()
    {
        Registry.Set(this);
        var settings = Engine.Rendering.RenderSettings;
        if (settings.Fog) Camera.BackgroundColor = settings.FogColor;
    }

    protected override void OnDestroy()
    {
        SceneLookup.Forget(this);
    }

    public Vector2 ScreenPos(Transform target) => ScreenPos(target.Position);

    /// <summary>The canvas position of a world point, origin at the canvas centre.</summary>
    public Vector2 ScreenPos(Vector3 position)
    {
        var s = Camera.WorldToScreenPoint(position);
        return TransformScreenPos(s.X, s.Y);
    }

    /// <summary>A screen pixel position as a canvas position, origin at the canvas centre.</summary>
    public Vector2 TransformScreenPos(float x, float y)
    {
        var screen = Engine.Screen;
        var size = CanvasSize;
        float w = Math.Max(1, screen.Width), h = Math.Max(1, screen.Height);
        return new Vector2(x / w * size.X, y / h * size.Y) - size * 0.5f;
    }

    /// <summary>A viewport point (0..1) as a canvas position, origin at the canvas centre.</summary>
    public Vector2 ViewPortScreen(Vector3 viewport)
    {
        var size = CanvasSize;
        return new Vector2(viewport.X * size.X, viewport.Y * size.Y) - size * 0.5f;
    }

    /// <summary>The world direction and length of ten screen pixels upwards at depth 10.</summary>
    public Vector3 WorldUp => Camera.ScreenToWorldPoint(ScreenRefHigh) - Camera.ScreenToWorldPoint(ScreenRefLow);

    /// <summary>Flies to <paramref name="end"/> while turning to look at <paramref name="lookAt"/>; a zero duration only notifies.</summary>
    public void PlayAnimcation(Vector3 end, Vector3 lookAt, float duration, Action? onCompleted)
    {
        if (!(duration > 0f))
        {
            animating = false;
            onCompleted?.Invoke();
            return;
        }
        startPos = Transform.Position;
        endPos = end;
        startLookAt = startPos + Transform.Forward * 10f;
        endLookAt = lookAt;
        animCounter = 0f;
        animDuration = duration;
        animCompleted = onCompleted;
        animating = true;
    }

    public void StopAnimation()
    {
        animating = false;
        animCompleted = null;
    }

    protected override void Update()
    {
        if (!animating) return;
        animCounter += Engine.Time.DeltaTime;
        float f = Easing.Evaluate(Ease.InOutSine, Math.Clamp(animCounter / animDuration, 0f, 1f), float.NaN);
        Transform.Position = Vector3.Lerp(startPos, endPos, f);
        Transform.LookAt(Vector3.Lerp(startLookAt, endLookAt, f));
        if (animCounter < animDuration) return;
        animating = false;
        var done = animCompleted;
        animCompleted = null;
        done?.Invoke();
    }

    private Vector2 CanvasSize
    {
        get
        {
            if (canvas is not null && canvas.Size.X > 0 && canvas.Size.Y > 0) return canvas.Size;
            return new Vector2(Engine.Screen.Width, Engine.Screen.Height);
        }
    }
}
