using System.Numerics;
using Slingway.Engine.Rendering;

namespace Slingway.Engine.UI;

/// <summary>The root of a UI tree: drawn over the window, over one camera's view, or flat in the 3D world (see
/// <see cref="RenderMode"/>).</summary>
/// <remarks>
/// World-space canvases draw first, then camera canvases, then overlays; within each kind the rules below hold.
/// Canvases draw in ascending <see cref="SortOrder"/>, canvases of equal order in the order they were enabled;
/// inside a canvas, objects draw in hierarchy order (a parent before its children, earlier siblings first), so
/// later ones are on top and receive pointer events first. A canvas below another canvas draws in place as part
/// of the outer one, unless it sets <see cref="OverrideSorting"/>: then it is drawn (and hit) by its own
/// <see cref="SortOrder"/> among all canvases, still inheriting the fade, masks and blocking of the objects above it.
/// Disabling a canvas hides its tree and takes it out of pointer routing.
/// </remarks>
public sealed class Canvas : Component
{
    private RectTransform? rectTransform;
    internal long EnableSequence;
    internal int LayoutSpace = -1;

    public int SortOrder { get; set; }

    /// <summary>Where a root canvas lies; canvases inside another follow their root.</summary>
    public CanvasRenderMode RenderMode { get; set; }

    /// <summary>The camera a camera canvas covers, or through which a world canvas is seen (the main camera when unset).</summary>
    public Rendering.Camera? WorldCamera { get; set; }

    /// <summary>For a canvas inside another: draw by its own sort order instead of in place.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>Window pixels per canvas unit, from the canvas scaler (1 without one).</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas's size in canvas units.</summary>
    public Vector2 Size { get; private set; }

    public RectTransform RectTransform => rectTransform ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>True for a canvas with no canvas above it.</summary>
    public bool IsRoot => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null;

    protected override void Awake()
    {
        _ = RectTransform;
    }

    protected override void OnEnable()
    {
        UiSystem.For(Engine).Register(this);
    }

    protected override void OnDisable()
    {
        UiSystem.For(Engine).Unregister(this);
    }

    /// <summary>Places a root canvas over the window: its centre at the window's centre, scaled to the window.</summary>
    internal void PlaceOverWindow(float windowWidth, float windowHeight) =>
        PlaceOver(new UiRect(0f, 0f, windowWidth, windowHeight), windowHeight);

    /// <summary>Places a root canvas over a rectangle of the window (pixels, top-left origin), scaled to it.</summary>
    internal void PlaceOver(UiRect area, float windowHeight)
    {
        var scaler = GameObject.GetComponent<CanvasScaler>();
        float scale = scaler is { Enabled: true } ? scaler.ComputeScale(area.Width, area.Height) : 1f;
        ScaleFactor = scale;
        Size = new Vector2(area.Width / scale, area.Height / scale);
        RectTransform.SetCanvasRootRect(new UiRect(-Size.X * 0.5f, -Size.Y * 0.5f, Size.X, Size.Y));

        var t = Transform;
        var center = new Vector3(area.X + area.Width * 0.5f, windowHeight - (area.Y + area.Height * 0.5f), 0f);
        if (t.Position != center) t.Position = center;
        if (t.Rotation != Quaternion.Identity) t.Rotation = Quaternion.Identity;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var local = new Vector3(scale / NonZero(parentScale.X), scale / NonZero(parentScale.Y), 1f / NonZero(parentScale.Z));
        if (t.LocalScale != local) t.LocalScale = local;
    }

    /// <summary>A world canvas keeps the place its transform gives it; its rectangle is its authored size about its pivot.</summary>
    internal void PlaceInWorld()
    {
        ScaleFactor = 1f;
        var rt = RectTransform;
        Size = rt.SizeDelta;
        rt.SetCanvasRootRect(new UiRect(-rt.Pivot.X * Size.X, -rt.Pivot.Y * Size.Y, Size.X, Size.Y));
    }

    /// <summary>The camera a world or camera canvas is drawn for: its own, else (world canvases) the main camera.</summary>
    internal Rendering.Camera? ViewingCamera =>
        WorldCamera ?? (RenderMode == CanvasRenderMode.WorldSpace ? Engine.Rendering.MainCamera : null);

    private static float NonZero(float v) => MathF.Abs(v) < 1e-6f ? 1f : v;
}
