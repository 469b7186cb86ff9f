/*
 * Turns a list of points into a ribbon mesh, rebuilt for each view that collects it. Setters only
 * store points and style; Simulate shifts the material's texture offset, and Collect converts the
 * points to world space, works out width and colour at each, and hands the mesh to the collector.
 * The scratch arrays are reused between calls and hold nothing that must survive from one Collect
 * to the next.
 */
using System.Numerics;
using Slingway.Engine.Animation;

namespace Slingway.Engine.Rendering;

/// <summary>
/// A camera-facing strip through a list of points, its width and colour running from the start values to the end
/// values, or following <see cref="WidthCurve"/> (× <see cref="WidthMultiplier"/>) and <see cref="ColorGradient"/>
/// over the line's length (0..1) when those are set. <see cref="TextureScrollSpeed"/> moves the material's texture offset along the line every frame (wrapped
/// to [0, 1)), for arrows and flowing hints.
/// </summary>
public sealed class LineRenderer : Renderer, ISimulated
{
    private readonly ViewMeshes meshes = new("Line");
    /// <summary>
    /// Capacity, not length: only the first count entries belong to the line, and later ones may
    /// hold old points.
    /// </summary>
    private Vector3[] positions = new Vector3[2];
    private int count;
    private Vector3[] world = [];
    private float[] widths = [];
    private float[] fractions = [];
    private Color[] colors = [];

    public int PositionCount
    {
        get => count;
        set
        {
            value = Math.Max(0, value);
            // Grows at least twofold, so adding points one by one rarely reallocates: going from 2
            // to 3 gives room for 4. Shrinking keeps the array, so raising the count again brings
            // the old points back.
            if (value > positions.Length) Array.Resize(ref positions, Math.Max(value, positions.Length * 2));
            count = value;
        }
    }

    /// <summary>The points, for data files; setting replaces them all.</summary>
    public Vector3[] Positions
    {
        get => positions.AsSpan(0, count).ToArray();
        set => SetPositions(value);
    }

    public bool UseWorldSpace { get; set; } = true;
    public float StartWidth { get; set; } = 1f;
    public float EndWidth { get; set; } = 1f;
    public float WidthMultiplier { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public AnimationCurve? WidthCurve { get; set; }
    public Gradient? ColorGradient { get; set; }
    public LineTextureMode TextureMode { get; set; }
    public LineAlignment Alignment { get; set; }
    public Vector2 TextureScrollSpeed { get; set; }

    public void SetPosition(int index, Vector3 position)
    {
        // The unsigned cast turns a negative index into a huge one, so one comparison rejects both
        // ends; a bad index is ignored.
        if ((uint)index < (uint)count) positions[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)count ? positions[index] : Vector3.Zero;

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        // Must come before the copy, as it makes the array large enough.
        PositionCount = points.Length;
        points.CopyTo(positions);
    }

    /// <summary>Width at a fraction 0..1 along the line.</summary>
    public float WidthAt(float t) => (WidthCurve?.Evaluate(t) ?? Mathf.Lerp(StartWidth, EndWidth, t)) * WidthMultiplier;

    public Color ColorAt(float t) => ColorGradient?.Evaluate(t) ?? Color.Lerp(StartColor, EndColor, t);

    void ISimulated.Simulate(float deltaTime, float unscaledDeltaTime)
    {
        if (TextureScrollSpeed == Vector2.Zero || SharedMaterial is null) return;
        var m = SharedMaterial;
        var o = m.MainTextureOffset + TextureScrollSpeed * deltaTime;
        // Subtracting the floor wraps both directions: 1.1 becomes 0.1 and -0.1 becomes 0.9.
        m.MainTextureOffset = new Vector2(o.X - MathF.Floor(o.X), o.Y - MathF.Floor(o.Y));
    }

    internal override Material FallbackMaterial => RenderingSystem.DefaultUnlitMaterial;

    internal override void Collect(RenderCollector collector, int viewIndex)
    {
        if (count < 2) return;
        if (world.Length < count)
        {
            // Sized to the capacity of positions, which is never below count, so small rises in
            // count need no new arrays.
            int size = positions.Length;
            world = new Vector3[size]; widths = new float[size]; fractions = new float[size]; colors = new Color[size];
        }
        var toWorld = Transform.LocalToWorldMatrix;
        // The total must be known before any fraction, hence two passes; lengths are measured
        // after the transform, so scaling counts.
        float total = 0f;
        for (int i = 0; i < count; i++)
        {
            world[i] = UseWorldSpace ? positions[i] : Vector3.Transform(positions[i], toWorld);
            if (i > 0) total += Vector3.Distance(world[i - 1], world[i]);
        }
        float run = 0f;
        for (int i = 0; i < count; i++)
        {
            if (i > 0) run += Vector3.Distance(world[i - 1], world[i]);
            // Segments of 1 and 3 units give 0, 0.25 and 1. When all points coincide, the index
            // spaces them evenly instead of dividing by zero.
            float t = total > 0f ? run / total : (float)i / (count - 1);
            fractions[i] = t;
            widths[i] = WidthAt(t);
            colors[i] = ColorAt(t);
        }
        var mesh = meshes.Get(viewIndex);
        RibbonBuilder.Build(mesh, world.AsSpan(0, count), widths, colors, fractions, TextureMode, collector.CameraPosition,
            Alignment == LineAlignment.TransformZ ? VectorMath.SafeNormalize(-Transform.Forward) : null);
        if (mesh.IndexCount > 0) collector.AddWorld(mesh, DrawMaterial);
    }
}
