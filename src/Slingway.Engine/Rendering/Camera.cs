using System.Numerics;

namespace Slingway.Engine.Rendering;

/// <summary>
/// Draws the objects of the layers in <see cref="CullingMask"/> as seen from its transform (looking along local +Z,
/// local +X on the right). Cameras draw in ascending <see cref="Depth"/>, each into its <see cref="Rect"/> of the
/// window or of its <see cref="TargetTexture"/>.
/// <para>Coordinates: screen points are window pixels from the top-left corner, y down (as pointers and the UI
/// report them), with z the distance in front of the camera in world units. Viewport points are the same but
/// normalised to the camera's rect: (0, 0) top-left, (1, 1) bottom-right.</para>
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public bool Orthographic { get; set; }

    /// <summary>Half the height of an orthographic view, in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float Depth { get; set; }
    public ViewportRect Rect { get; set; } = ViewportRect.Full;
    public CameraClearMode ClearMode { get; set; } = CameraClearMode.SolidColor;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Bit i set = objects on layer i are drawn.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Draw into this texture instead of the window.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Raised just before the camera collects and draws its view; handlers may change the render settings.</summary>
    public event Action<Camera>? PreRender;

    /// <summary>Raised just after, so what <see cref="PreRender"/> changed can be put back.</summary>
    public event Action<Camera>? PostRender;

    /// <summary>The camera's rect in pixels of its target (the window unless <see cref="TargetTexture"/> is set).</summary>
    public PixelRect PixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            var r = Rect.Clamped();
            return new PixelRect(r.X * w, r.Y * h, r.Width * w, r.Height * h);
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);
    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    public float Aspect
    {
        get
        {
            var p = PixelRect;
            return p.Height > 0 ? p.Width / p.Height : 1f;
        }
    }

    public Matrix4x4 WorldToCameraMatrix => CameraMath.View(Transform.Position, Transform.Rotation);

    public Matrix4x4 ProjectionMatrix =>
        CameraMath.Projection(Orthographic, FieldOfView, OrthographicSize, Aspect, NearClipPlane, FarClipPlane);

    public Vector3 WorldToScreenPoint(Vector3 world) =>
        CameraMath.WorldToScreen(world, WorldToCameraMatrix, ProjectionMatrix, PixelRect);

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        CameraMath.ScreenToWorld(screen, Transform.Position, Transform.Rotation, ProjectionMatrix, Orthographic, PixelRect);

    public Ray ScreenPointToRay(Vector2 screen) =>
        CameraMath.ScreenToRay(screen, Transform.Position, Transform.Rotation, ProjectionMatrix, Orthographic, PixelRect);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        var p = PixelRect;
        return new Vector3(p.Width > 0 ? (s.X - p.X) / p.Width : 0f, p.Height > 0 ? (s.Y - p.Y) / p.Height : 0f, s.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport) => ScreenToWorldPoint(ViewportToScreen(viewport));

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var s = ViewportToScreen(new Vector3(viewport, 0f));
        return ScreenPointToRay(new Vector2(s.X, s.Y));
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => ViewportToScreen(viewport);

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var p = PixelRect;
        return new Vector3(p.Width > 0 ? (screen.X - p.X) / p.Width : 0f, p.Height > 0 ? (screen.Y - p.Y) / p.Height : 0f, screen.Z);
    }

    private Vector3 ViewportToScreen(Vector3 v)
    {
        var p = PixelRect;
        return new Vector3(p.X + v.X * p.Width, p.Y + v.Y * p.Height, v.Z);
    }

    private (float W, float H) TargetSize =>
        TargetTexture is { } t ? (t.Width, t.Height) : (Engine.Screen.Width, Engine.Screen.Height);

    internal void RaisePreRender() => PreRender?.Invoke(this);
    internal void RaisePostRender() => PostRender?.Invoke(this);

    protected override void OnEnable() => Engine.Rendering.Register(this);
    protected override void OnDisable() => Engine.Rendering.Unregister(this);
}
