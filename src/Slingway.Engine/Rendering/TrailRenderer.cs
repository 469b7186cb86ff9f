using System.Numerics;
using Slingway.Engine.Animation;

namespace Slingway.Engine.Rendering;

/// <summary>
/// A fading strip behind a moving object: a point is dropped each time the object has moved
/// <see cref="MinVertexDistance"/>, and points older than <see cref="Time"/> seconds (scaled time) fall off.
/// Width and colour go from the start values at the object to the end values at the oldest point, or follow
/// <see cref="WidthCurve"/> and <see cref="ColorGradient"/> over the points' age (0 new, 1 about to fall off).
/// </summary>
public sealed class TrailRenderer : Renderer, ISimulated
{
    private readonly ViewMeshes meshes = new("Trail");
    private Vector3[] points = new Vector3[64];
    private float[] births = new float[64];
    private int first, count;
    private float clock;
    private Vector3[] scratch = new Vector3[65];
    private float[] widths = new float[65];
    private float[] fractions = new float[65];
    private Color[] colors = new Color[65];

    public float Time { get; set; } = 1f;
    public float MinVertexDistance { get; set; } = 0.1f;
    public float StartWidth { get; set; } = 0.5f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public AnimationCurve? WidthCurve { get; set; }
    public Gradient? ColorGradient { get; set; }
    public bool Emitting { get; set; } = true;
    public LineTextureMode TextureMode { get; set; }
    public LineAlignment Alignment { get; set; }

    /// <summary>Points currently in the trail, not counting the one that follows the object.</summary>
    public int PositionCount => count;

    public Vector3 GetPosition(int index) => (uint)index < (uint)count ? points[(first + index) % points.Length] : Vector3.Zero;

    /// <summary>Drops every point, so the trail starts afresh from where the object is (after a teleport, say).</summary>
    public void Clear()
    {
        first = count = 0;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Clear();
    }

    void ISimulated.Simulate(float deltaTime, float unscaledDeltaTime)
    {
        clock += deltaTime;
        float life = MathF.Max(Time, 1e-4f);
        while (count > 0 && clock - births[first] > life)
        {
            first = (first + 1) % points.Length;
            count--;
        }
        if (!Emitting) return;
        var here = Transform.Position;
        if (count == 0 || Vector3.DistanceSquared(points[(first + count - 1) % points.Length], here) >= MinVertexDistance * MinVertexDistance)
            Push(here);
    }

    private void Push(Vector3 p)
    {
        if (count == points.Length) Grow();
        int i = (first + count) % points.Length;
        points[i] = p;
        births[i] = clock;
        count++;
    }

    private void Grow()
    {
        var np = new Vector3[points.Length * 2];
        var nb = new float[points.Length * 2];
        for (int k = 0; k < count; k++)
        {
            np[k] = points[(first + k) % points.Length];
            nb[k] = births[(first + k) % points.Length];
        }
        points = np; births = nb; first = 0;
        scratch = new Vector3[np.Length + 1]; widths = new float[np.Length + 1];
        fractions = new float[np.Length + 1]; colors = new Color[np.Length + 1];
    }

    internal override Material FallbackMaterial => RenderingSystem.DefaultUnlitMaterial;

    internal override void Collect(RenderCollector collector, int viewIndex)
    {
        int n = 0;
        float life = MathF.Max(Time, 1e-4f);
        for (int k = 0; k < count; k++)
        {
            int i = (first + k) % points.Length;
            scratch[n] = points[i];
            fractions[n] = Math.Clamp((clock - births[i]) / life, 0f, 1f);
            n++;
        }
        // The newest end follows the object itself between dropped points.
        if (Emitting)
        {
            scratch[n] = Transform.Position;
            fractions[n] = 0f;
            n++;
        }
        if (n < 2) return;
        for (int k = 0; k < n; k++)
        {
            float age = fractions[k];
            widths[k] = WidthCurve?.Evaluate(age) ?? Mathf.Lerp(StartWidth, EndWidth, age);
            colors[k] = ColorGradient?.Evaluate(age) ?? Color.Lerp(StartColor, EndColor, age);
        }
        var mesh = meshes.Get(viewIndex);
        RibbonBuilder.Build(mesh, scratch.AsSpan(0, n), widths, colors, fractions, TextureMode, collector.CameraPosition,
            Alignment == LineAlignment.TransformZ ? VectorMath.SafeNormalize(-Transform.Forward) : null);
        if (mesh.IndexCount > 0) collector.AddWorld(mesh, DrawMaterial);
    }
}
