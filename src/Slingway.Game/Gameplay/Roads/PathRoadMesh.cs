using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Paths;
using Slingway.Engine.Physics;
using Slingway.Engine.Rendering;

namespace Slingway.Game.Gameplay.Roads;

/// <summary>
/// Builds a road along the bezier path of an ancestor: a solid deck on the road layer (drawn and collided with) and,
/// on this object, trigger volumes over the deck for the <see cref="PathRoad"/> sensor.
/// </summary>
public sealed class PathRoadMesh : Component
{
    public float width = 4f;
    public float thickness = 0.4f;
    /// <summary>Distance between cross-sections along the path.</summary>
    public float step = 0.5f;
    /// <summary>Length of each trigger volume along the path.</summary>
    public float triggerLength = 3f;
    /// <summary>How high the trigger volumes reach above the deck, and how far they reach past its sides.</summary>
    public float triggerHeight = 2.5f;
    public float triggerMargin = 0.5f;
    /// <summary>Turns the path's side normal into the deck's up (as on the road).</summary>
    public float normalRotOffset = 90f;
    public Color color = new(0.35f, 0.37f, 0.42f);

    public GameObject? Deck { get; private set; }
    public Mesh? Mesh { get; private set; }
    public int TriggerCount { get; private set; }

    protected override void Awake() => Build();

    public void Build()
    {
        if (Deck is not null) return;
        var creator = GameObject.GetComponentInParent<PathCreator>();
        if (creator is null)
        {
            EngineLog.Warning($"PathRoadMesh '{Name}' has no path on itself or an ancestor");
            return;
        }
        var path = creator.WorldPath;
        float length = path.Length;
        float s = step > 0.05f ? step : 0.5f;
        int sections = Math.Max(2, (int)MathF.Ceiling(length / s) + 1);

        var left = new Vector3[sections];
        var right = new Vector3[sections];
        var up = new Vector3[sections];
        for (int i = 0; i < sections; i++)
        {
            float d = MathF.Min(i * s, length);
            var c = path.GetPointAtDistance(d, EndOfPathInstruction.Stop);
            var t = path.GetTangentAtDistance(d, EndOfPathInstruction.Stop);
            var n = path.GetNormalAtDistance(d, EndOfPathInstruction.Stop);
            var u = VectorMath.SafeNormalize(Vector3.Transform(n, Quaternion.CreateFromAxisAngle(t, normalRotOffset * Mathf.Deg2Rad)));
            var side = VectorMath.SafeNormalize(Vector3.Cross(u, t));
            left[i] = c - side * width * 0.5f;
            right[i] = c + side * width * 0.5f;
            up[i] = u;
        }

        Deck = Engine.CreateObject("Deck", Transform);
        Deck.Layer = LayerConfig.Instance.pathIndex is var road and >= 0 ? road : 0;
        Mesh = BuildDeck(left, right, up);
        Deck.AddComponent<MeshFilter>().Mesh = Mesh;
        Deck.AddComponent<MeshRenderer>().Material.Color = color;
        // Only the driving surface collides, one-sided: the back faces of a closed deck snag a rolling car.
        var deckCollider = Deck.AddComponent<MeshCollider>();
        deckCollider.DoubleSided = false;
        deckCollider.SetMesh(Mesh.Vertices.ToArray(), TopIndices(left.Length));

        BuildTriggers(left, right, up, s);
    }

    private Mesh BuildDeck(Vector3[] left, Vector3[] right, Vector3[] up)
    {
        int n = left.Length;
        var t = Transform;
        // Four corners per section: top left, top right, bottom right, bottom left.
        var vertices = new Vector3[n * 4];
        for (int i = 0; i < n; i++)
        {
            var down = -up[i] * thickness;
            vertices[i * 4] = t.InverseTransformPoint(left[i]);
            vertices[i * 4 + 1] = t.InverseTransformPoint(right[i]);
            vertices[i * 4 + 2] = t.InverseTransformPoint(right[i] + down);
            vertices[i * 4 + 3] = t.InverseTransformPoint(left[i] + down);
        }
        var indices = new List<int>((n - 1) * 24);
        for (int i = 0; i < n - 1; i++)
        {
            int a = i * 4, b = (i + 1) * 4;
            Quad(indices, a + 0, b + 0, a + 1, b + 1); // top, facing up
            Quad(indices, a + 1, b + 1, a + 2, b + 2); // right side
            Quad(indices, a + 2, b + 2, a + 3, b + 3); // bottom
            Quad(indices, a + 3, b + 3, a + 0, b + 0); // left side
        }
        var mesh = new Mesh("Road");
        mesh.SetVertices(vertices);
        mesh.SetIndices(indices.ToArray());
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    private static int[] TopIndices(int sections)
    {
        var indices = new List<int>((sections - 1) * 6);
        for (int i = 0; i < sections - 1; i++) Quad(indices, i * 4, (i + 1) * 4, i * 4 + 1, (i + 1) * 4 + 1);
        return indices.ToArray();
    }

    // Two triangles over a strip edge (p0 → p1 along the road, q0 → q1 beside it), front side by the right-hand rule.
    private static void Quad(List<int> indices, int p0, int p1, int q0, int q1)
    {
        indices.Add(p0); indices.Add(p1); indices.Add(q0);
        indices.Add(q0); indices.Add(p1); indices.Add(q1);
    }

    private void BuildTriggers(Vector3[] left, Vector3[] right, Vector3[] up, float s)
    {
        int perVolume = Math.Max(1, (int)MathF.Round(triggerLength / s));
        var t = Transform;
        var points = new List<Vector3>();
        for (int start = 0; start < left.Length - 1; start += perVolume)
        {
            int end = Math.Min(left.Length - 1, start + perVolume);
            points.Clear();
            for (int i = start; i <= end; i++)
            {
                var side = VectorMath.SafeNormalize(right[i] - left[i]) * triggerMargin;
                var l = left[i] - side;
                var r = right[i] + side;
                points.Add(t.InverseTransformPoint(l));
                points.Add(t.InverseTransformPoint(r));
                points.Add(t.InverseTransformPoint(l + up[i] * triggerHeight));
                points.Add(t.InverseTransformPoint(r + up[i] * triggerHeight));
            }
            var volume = GameObject.AddComponent<MeshCollider>();
            volume.Convex = true;
            volume.IsTrigger = true;
            volume.SetMesh(points.ToArray(), []);
            TriggerCount++;
        }
    }
}
