/*
 * Samples a path at even steps, drops each sample onto the road by raycast and hands the points to
 * a line renderer. Setup does this and makes the line's own material; Update then scrolls that
 * material's texture.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Paths;
using Slingway.Engine.Physics;
using Slingway.Engine.Rendering;

namespace Slingway.Game.Gameplay.Roads;

/// <summary>A scrolling line laid on a road's surface along its path, showing the way the road goes.</summary>
public sealed class PathRoadHint : Component
{
    public LineRenderer? line;
    /// <summary>Distance between the line's points along the path.</summary>
    public float vertexStep = 0.5f;
    /// <summary>Texture scroll per second.</summary>
    public float offsetSpeed = 1f;

    private Material? material;
    private readonly List<Vector3> points = new();

    public IReadOnlyList<Vector3> Points => points;

    public void Setup(PathHintSettings settings)
    {
        line ??= GetComponent<LineRenderer>();
        if (settings.path is not { } creator || line is null) return;
        var world = creator.WorldPath;
        float step = vertexStep;
        // Written as a negated test so that NaN is caught as well as zero and negative steps.
        if (!(step > 0.01f))
        {
            EngineLog.Warning($"PathRoadHint '{Name}': vertex step {vertexStep} is too small; using 0.5");
            step = 0.5f;
        }
        // Length 10 at step 0.5 gives 20 points, the last at 9.5; a path shorter than half a step
        // gives none.
        int n = Mathf.RoundToInt(world.Length / step);
        var physics = Engine.Physics;
        points.Clear();
        for (int i = 0; i < n; i++)
        {
            float at = i * step;
            var point = world.GetPointAtDistance(at, EndOfPathInstruction.Stop);
            float closest = world.GetClosestDistanceAlongPath(point);
            // The axis runs towards the path 1 unit ahead, and the side normal is turned about it
            // to face out of the surface.
            var axis = world.GetClosestPointOnPath(world.GetPointAtDistance(at + 1f, EndOfPathInstruction.Stop)) - point;
            axis = VectorMath.SafeNormalize(axis);
            if (axis == Vector3.Zero) axis = world.GetTangentAtDistance(at, EndOfPathInstruction.Stop);
            var normal = Vector3.Transform(world.GetNormalAtDistance(closest, EndOfPathInstruction.Stop),
                Quaternion.CreateFromAxisAngle(axis, settings.normalRotOffset * Mathf.Deg2Rad));
            normal = VectorMath.SafeNormalize(normal);
            // The ray starts 1 unit out along this normal and runs back 10, so it reaches 9 units
            // past the path point. Flipping swaps the side it starts from and the side a missed
            // point is lifted to.
            if (settings.flipRayNormal) normal = -normal;
            // A road whose surface the ray misses (a deck of its own, a gap) still gets its line, on the path itself.
            points.Add(physics.Raycast(point + normal, -normal, out var hit, 10f, settings.colliderLayer, QueryTriggerInteraction.Ignore)
                ? hit.Point + hit.Normal * settings.normalOffset / 5f
                : point + normal * settings.normalOffset / 5f);
        }
        line.SetPositions(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points));
        // Made once, as a second Setup would multiply the scale again, 2 becoming 4. The copy also
        // keeps the scroll off the material the line came with.
        if (material is null)
        {
            material = new Material(line.Material);
            material.MainTextureScale *= settings.direction;
            line.Material = material;
        }
    }

    protected override void Update()
    {
        if (material is null) return;
        var o = material.MainTextureOffset;
        // Wrapping keeps the offset small on long runs: 0.95 plus 0.1 becomes 0.05, which looks
        // the same on a repeating texture.
        o.X = Mathf.Repeat(o.X + offsetSpeed * Engine.Time.DeltaTime, 1f);
        material.MainTextureOffset = o;
    }
}
