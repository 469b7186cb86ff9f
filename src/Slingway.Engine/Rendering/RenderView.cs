using System.Numerics;

namespace Slingway.Engine.Rendering;

/// <summary>Everything one camera draws this frame, in drawing order, with the settings it draws them under.</summary>
public sealed class RenderView
{
    internal RenderView() { }

    public Matrix4x4 View { get; internal set; }
    public Matrix4x4 Projection { get; internal set; }
    public Vector3 Position { get; internal set; }
    public Quaternion Rotation { get; internal set; }
    public bool Orthographic { get; internal set; }
    public float FieldOfView { get; internal set; }
    public float OrthographicSize { get; internal set; }
    public float NearClip { get; internal set; }
    public float FarClip { get; internal set; }

    /// <summary>Where the view lands, in pixels from the top-left of the window or of <see cref="Target"/>.</summary>
    public PixelRect Viewport { get; internal set; }
    public CameraClearMode ClearMode { get; internal set; }
    public Color ClearColor { get; internal set; }

    /// <summary>The texture drawn into, or null for the screen.</summary>
    public RenderTexture? Target { get; internal set; }

    public FogSettings Fog { get; internal set; }
    public LightSettings Light { get; internal set; }

    /// <summary>Opaque and cut-out items, nearest first.</summary>
    public List<DrawItem> Opaque { get; } = [];

    /// <summary>Blended items, farthest first.</summary>
    public List<DrawItem> Blended { get; } = [];

    internal void Reset()
    {
        Opaque.Clear();
        Blended.Clear();
        Target = null;
    }
}
