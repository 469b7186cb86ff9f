/*
 * Sizes a strip from Setup's width, shapes its mesh to the ground, and on the first ball entry
 * plays the effects and passes its multiplier to LevelStatistics. Setup scales the strip object
 * and the trigger box, then calls Drape, which builds the mesh on first use and only moves its
 * vertices after that. OnBallEnter latches wasTriggered and ResetElement clears it, so a strip
 * counts once between resets.
 */
using System.Globalization;
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Physics;
using Slingway.Engine.Rendering;
using Slingway.Engine.Tweening;
using Slingway.Engine.UI;

namespace Slingway.Game.Gameplay.Elements;

/// <summary>
/// One bonus strip across the road: crossing it sets the run's coin multiplier to its own (the last strip crossed
/// wins). The strip lies draped over the ground; its trigger spans its length.
/// </summary>
public sealed class BonusMultiplierTrigger : BallTrigger
{
    /// <summary>
    /// Four segments give five rows of two vertices, 10 in all, and 24 indices. Drape casts one ray
    /// per vertex, so more segments follow the ground more closely at the cost of more rays.
    /// </summary>
    private const int LengthSegments = 4;

    public Text? multiplierText;
    public float multiplier = 1f;
    /// <summary>The strip object: its z scale is the strip's length.</summary>
    public GameObject? trigger_;
    public ParticleSystem? triggerParticles;
    public ParticleSystem? quadParticles;
    public MeshRenderer? renderer;
    /// <summary>How high the trigger reaches above the strip.</summary>
    public float triggerHeight = 2f;

    private Sequence animation;
    private Mesh? mesh;
    /// <summary>
    /// The undeformed vertices in local space. Each drape starts from these, so repeated calls do
    /// not pile up height.
    /// </summary>
    private Vector3[] flat = [];
    private Vector3[] draped = [];

    public bool wasTriggered { get; private set; }
    public float Width { get; private set; } = 1f;

    public void Setup(float multiplier, float width, Color colour)
    {
        this.multiplier = multiplier;
        Width = width;
        if (multiplierText is not null)
        {
            multiplierText.Value = "x " + multiplier.ToString("G7", CultureInfo.CurrentCulture);
            var p = multiplierText.Transform.LocalPosition;
            multiplierText.Transform.LocalPosition = p with { Z = width * 0.5f };
        }
        float stripWidth = 1f;
        if (trigger_ is not null)
        {
            var s = trigger_.Transform.LocalScale;
            // The mesh runs from 0 to 1 along z, so the scale is the length itself. It is set
            // before Drape, which reads the transform to find where to cast.
            trigger_.Transform.LocalScale = s with { Z = width };
            stripWidth = s.X;
        }
        if (GetComponent<BoxCollider>() is { } box)
        {
            box.IsTrigger = true;
            // The box starts at the object's origin and rises from it: with width 6 and height 2
            // the centre is (0, 1, 3).
            box.Center = new Vector3(0f, triggerHeight * 0.5f, width * 0.5f);
            box.Size = new Vector3(stripWidth, triggerHeight, width);
        }
        if (renderer is not null)
        {
            renderer.Material.Color = colour;
            renderer.Visible = true;
        }
        animation.Kill();
        Drape();
    }

    /// <summary>Lays the strip mesh on the ground below it, a little above so it does not flicker.</summary>
    public void Drape()
    {
        var filter = renderer?.GetComponent<MeshFilter>();
        if (filter is null) return;
        if (mesh is null)
        {
            mesh = BuildStrip();
            filter.Mesh = mesh;
            flat = mesh.Vertices.ToArray();
            draped = new Vector3[flat.Length];
        }
        var t = filter.Transform;
        var physics = Engine.Physics;
        int ground = LayerConfig.Instance.groundLayer;
        for (int i = 0; i < flat.Length; i++)
        {
            var world = t.TransformPoint(flat[i]);
            // The ray starts 10 above the flat point and runs 12, so it finds ground from 10 above
            // to 2 below. A miss keeps the flat vertex. Hits are in world space and must be
            // converted back for the mesh.
            draped[i] = physics.Raycast(world + Vector3.UnitY * 10f, -Vector3.UnitY, out var hit, 12f, ground, QueryTriggerInteraction.Ignore)
                ? t.InverseTransformPoint(hit.Point + Vector3.UnitY * 0.2f)
                : flat[i];
        }
        mesh.SetVertices(draped);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
    }

    public Mesh? StripMesh => mesh;

    private static Mesh BuildStrip()
    {
        var m = new Mesh("BonusStrip") { IsDynamic = true };
        var vertices = new Vector3[(LengthSegments + 1) * 2];
        var uvs = new Vector2[vertices.Length];
        var indices = new int[LengthSegments * 6];
        for (int i = 0; i <= LengthSegments; i++)
        {
            float z = (float)i / LengthSegments;
            vertices[i * 2] = new Vector3(-0.5f, 0f, z);
            vertices[i * 2 + 1] = new Vector3(0.5f, 0f, z);
            uvs[i * 2] = new Vector2(0f, z);
            uvs[i * 2 + 1] = new Vector2(1f, z);
        }
        for (int i = 0; i < LengthSegments; i++)
        {
            // Each segment is two triangles between row i and the next: for i = 1, a is 2 and the
            // triangles are 2, 4, 3 and 3, 4, 5.
            int a = i * 2, k = i * 6;
            // Counter-clockwise seen from above.
            indices[k] = a; indices[k + 1] = a + 2; indices[k + 2] = a + 1;
            indices[k + 3] = a + 1; indices[k + 4] = a + 2; indices[k + 5] = a + 3;
        }
        m.SetVertices(vertices);
        m.SetUvs(uvs);
        m.SetIndices(indices);
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    protected override void OnBallEnter(PlayerBall car)
    {
        if (wasTriggered) return;
        wasTriggered = true;
        triggerParticles?.Play();
        if (renderer is not null) renderer.Visible = false;
        if (multiplierText is not null)
        {
            var text = multiplierText;
            animation = Engine.Tweens.Sequence()
                .Join(text.Transform.TweenScale(1.5f, 1f))
                .Join(text.TweenFade(0f, 1f))
                .SetLink(GameObject);
        }
        LevelStatistics.SetCoinsMultiplier(multiplier);
    }

    public override void ResetElement()
    {
        base.ResetElement();
        wasTriggered = false;
        // The tweens are killed before the text is restored, or a running fade would overwrite the
        // scale and alpha set below.
        animation.Kill();
        if (renderer is not null) renderer.Visible = true;
        if (multiplierText is not null)
        {
            multiplierText.Transform.LocalScale = Vector3.One;
            var c = multiplierText.Color;
            multiplierText.Color = c.WithAlpha(1f);
        }
    }
}
