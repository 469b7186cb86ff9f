using System.Globalization;
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Rendering;

namespace Slingway.Game.Gameplay.Shop;

/// <summary>
/// A car's look as one flat-shaded, vertex-coloured mesh, made from its authored proportions and colours: body with
/// a sloped nose, cabin with slanted glass, wheels and the extras a model asks for. It fills the
/// <see cref="MeshFilter"/> on its object when it wakes; the material there tints it (white shows the car's own
/// colours). Meshes are kept per engine by their settings, so a car copied for the road or the shop shares one.
/// Front is +z, the wheel axles lie on x.
/// </summary>
public sealed class LowPolyCarModel : Component
{
    public float length = 2.0f;
    public float width = 1.2f;
    public float bodyHeight = 0.45f;
    /// <summary>How far the top of the nose drops below the body's top at the front.</summary>
    public float noseDrop = 0.12f;
    public float cabinLength = 1.05f;
    public float cabinHeight = 0.38f;
    /// <summary>Cabin centre along z (negative: towards the back).</summary>
    public float cabinOffset = -0.15f;
    /// <summary>Share of the cabin's length kept by its roof: below 1 slants the windscreen and rear window.</summary>
    public float roofShare = 0.65f;
    public float wheelRadius = 0.31f;
    public float wheelWidth = 0.22f;
    /// <summary>Axle positions as a share of half the length.</summary>
    public float axleShare = 0.65f;

    public string bodyColor = "#e8402f";
    public string accentColor = "#f5f1e8";
    public string roofColor = "";
    public string glassColor = "#2c3e57";
    public string wheelColor = "#24262b";
    public string lightColor = "#fff3b0";

    public bool stripe;
    public bool spoiler;
    public bool roofLights;
    public bool bullBar;
    public bool pickupBed;
    public bool roofRack;
    public bool fins;

    protected override void Awake()
    {
        var filter = GetComponent<MeshFilter>() ?? AddComponent<MeshFilter>();
        var cache = Registry.GetOrCreate(static () => new MeshCache());
        var key = CacheKey();
        lock (cache)
        {
            if (!cache.TryGetValue(key, out var mesh))
            {
                mesh = Build();
                cache[key] = mesh;
            }
            filter.Mesh = mesh;
        }
    }

    /// <summary>The mesh these settings describe.</summary>
    public Mesh Build()
    {
        var b = new FacetBuilder();
        var body = ParseColor(bodyColor, "bodyColor", new Color(0.9f, 0.25f, 0.2f));
        var accent = ParseColor(accentColor, "accentColor", Color.White);
        var roof = string.IsNullOrEmpty(roofColor) ? body : ParseColor(roofColor, "roofColor", body);
        var glass = ParseColor(glassColor, "glassColor", new Color(0.17f, 0.24f, 0.34f));
        var wheel = ParseColor(wheelColor, "wheelColor", new Color(0.14f, 0.15f, 0.17f));
        var light = ParseColor(lightColor, "lightColor", new Color(1f, 0.95f, 0.7f));

        float hl = length / 2, hw = width / 2, hh = bodyHeight / 2;
        // Body: a box whose top edge drops towards the nose.
        b.Hexahedron(
            new(-hw, -hh, -hl), new(hw, -hh, -hl), new(hw, -hh, hl), new(-hw, -hh, hl),
            new(-hw, hh, -hl), new(hw, hh, -hl), new(hw, hh - noseDrop, hl), new(-hw, hh - noseDrop, hl), body);

        float cabinBack = cabinOffset - cabinLength / 2, cabinFront = cabinOffset + cabinLength / 2;
        float roofLen = cabinLength * Math.Clamp(roofShare, 0.2f, 1f);
        float roofBack = cabinOffset - roofLen / 2 - cabinLength * 0.05f, roofFront = roofBack + roofLen;
        float cw = hw * 0.88f, rw = hw * 0.8f, top = hh + cabinHeight;
        if (pickupBed)
        {
            // A short cab at the front half, an open bed behind it.
            cabinBack = cabinOffset - cabinLength / 2;
            b.Box(new(0, hh + 0.06f, -hl + (hl + cabinBack) / 2), new(width * 0.98f, 0.12f, hl + cabinBack), accent);
        }
        // Glass shell, then the roof panel on it, so the slanted sides read as windows.
        b.Hexahedron(
            new(-cw, hh, cabinBack), new(cw, hh, cabinBack), new(cw, hh, cabinFront), new(-cw, hh, cabinFront),
            new(-rw, top, roofBack), new(rw, top, roofBack), new(rw, top, roofFront), new(-rw, top, roofFront), glass);
        b.Box(new(0, top + 0.025f, (roofBack + roofFront) / 2), new(rw * 2 + 0.02f, 0.05f, roofLen + 0.02f), roof);

        if (stripe) b.Box(new(0, hh - noseDrop / 2 + 0.005f, 0), new(width * 0.22f, 0.02f + noseDrop, length * 1.001f), accent);
        // Lights and bumpers.
        for (int side = -1; side <= 1; side += 2)
        {
            b.Box(new(side * hw * 0.62f, hh * 0.15f, hl + 0.01f), new(width * 0.2f, 0.1f, 0.04f), light);
            b.Box(new(side * hw * 0.66f, hh * 0.15f, -hl - 0.01f), new(width * 0.18f, 0.08f, 0.04f), new Color(0.85f, 0.12f, 0.1f));
        }
        b.Box(new(0, -hh + 0.06f, hl + 0.03f), new(width * 1.02f, 0.12f, 0.08f), accent);
        b.Box(new(0, -hh + 0.06f, -hl - 0.03f), new(width * 1.02f, 0.12f, 0.08f), accent);

        if (spoiler)
        {
            b.Box(new(0, hh + 0.22f, -hl + 0.12f), new(width * 0.95f, 0.05f, 0.26f), accent);
            for (int side = -1; side <= 1; side += 2) b.Box(new(side * hw * 0.6f, hh + 0.1f, -hl + 0.12f), new(0.06f, 0.2f, 0.08f), accent);
        }
        if (roofLights)
            for (int i = -1; i <= 1; i += 2)
                b.Box(new(i * rw * 0.45f, top + 0.1f, (roofBack + roofFront) / 2), new(rw * 0.8f, 0.1f, 0.18f), i < 0 ? new Color(0.95f, 0.2f, 0.2f) : new Color(0.2f, 0.45f, 1f));
        if (roofRack)
        {
            for (int side = -1; side <= 1; side += 2) b.Box(new(side * rw * 0.85f, top + 0.1f, (roofBack + roofFront) / 2), new(0.05f, 0.06f, roofLen * 0.95f), accent);
            b.Box(new(0, top + 0.17f, (roofBack + roofFront) / 2), new(rw * 1.6f, 0.08f, roofLen * 0.6f), wheel);
        }
        if (bullBar)
        {
            b.Box(new(0, hh * 0.4f, hl + 0.14f), new(width * 0.85f, 0.06f, 0.06f), accent);
            for (int side = -1; side <= 1; side += 2) b.Box(new(side * hw * 0.4f, 0, hl + 0.12f), new(0.06f, bodyHeight * 0.8f, 0.06f), accent);
        }
        if (fins)
            for (int side = -1; side <= 1; side += 2)
                b.Hexahedron(
                    new(side * hw * 0.7f, hh, -hl), new(side * hw * 0.9f, hh, -hl), new(side * hw * 0.9f, hh - noseDrop * 0.3f, -hl + 0.6f), new(side * hw * 0.7f, hh - noseDrop * 0.3f, -hl + 0.6f),
                    new(side * hw * 0.74f, hh + 0.25f, -hl), new(side * hw * 0.86f, hh + 0.25f, -hl), new(side * hw * 0.86f, hh, -hl + 0.15f), new(side * hw * 0.74f, hh, -hl + 0.15f), accent);

        // Wheels: low-poly discs with a lighter hub, sticking out a little past the body.
        float axle = hl * axleShare, wheelY = -hh - wheelRadius * 0.2f;
        var hub = Color.Lerp(wheel, accent, 0.6f);
        foreach (float z in new[] { axle, -axle })
            for (int side = -1; side <= 1; side += 2)
                b.Wheel(new(side * (hw + wheelWidth * 0.1f), wheelY, z), wheelRadius, wheelWidth, wheel, hub);

        return b.Build("LowPolyCar");
    }

    private string CacheKey() => string.Join('|',
        string.Create(CultureInfo.InvariantCulture, $"{length},{width},{bodyHeight},{noseDrop},{cabinLength},{cabinHeight},{cabinOffset},{roofShare},{wheelRadius},{wheelWidth},{axleShare}"),
        bodyColor, accentColor, roofColor, glassColor, wheelColor, lightColor,
        $"{stripe}{spoiler}{roofLights}{bullBar}{pickupBed}{roofRack}{fins}");

    private Color ParseColor(string text, string field, Color fallback)
    {
        if (Color.TryParseHex(text, out var c)) return c;
        EngineLog.Warning($"LowPolyCarModel on '{Name}': {field} '{text}' is not a colour; using {fallback}");
        return fallback;
    }

    private sealed class MeshCache : Dictionary<string, Mesh>;

    /// <summary>Flat-shaded faces: every face has vertices of its own, so each shows its colour and normal cleanly.</summary>
    private sealed class FacetBuilder
    {
        private readonly List<Vector3> positions = [];
        private readonly List<Vector3> normals = [];
        private readonly List<Color> colors = [];
        private readonly List<int> indices = [];

        public void Box(Vector3 center, Vector3 size, Color color)
        {
            var h = size / 2;
            Hexahedron(
                center + new Vector3(-h.X, -h.Y, -h.Z), center + new Vector3(h.X, -h.Y, -h.Z), center + new Vector3(h.X, -h.Y, h.Z), center + new Vector3(-h.X, -h.Y, h.Z),
                center + new Vector3(-h.X, h.Y, -h.Z), center + new Vector3(h.X, h.Y, -h.Z), center + new Vector3(h.X, h.Y, h.Z), center + new Vector3(-h.X, h.Y, h.Z), color);
        }

        /// <summary>Six faces over eight corners: bottom four (back-left, back-right, front-right, front-left), then the top four.</summary>
        public void Hexahedron(Vector3 b0, Vector3 b1, Vector3 b2, Vector3 b3, Vector3 t0, Vector3 t1, Vector3 t2, Vector3 t3, Color color)
        {
            var center = (b0 + b1 + b2 + b3 + t0 + t1 + t2 + t3) / 8;
            Face(b0, b1, b2, b3, color, center);
            Face(t0, t1, t2, t3, color, center);
            Face(b0, b1, t1, t0, color, center);
            Face(b1, b2, t2, t1, color, center);
            Face(b2, b3, t3, t2, color, center);
            Face(b3, b0, t0, t3, color, center);
        }

        public void Wheel(Vector3 center, float radius, float width, Color tyre, Color hub)
        {
            const int segments = 10;
            float hx = width / 2;
            var ring = new Vector3[segments];
            for (int i = 0; i < segments; i++)
            {
                float a = MathF.Tau * i / segments;
                ring[i] = new Vector3(0, MathF.Sin(a) * radius, MathF.Cos(a) * radius);
            }
            var left = center - new Vector3(hx, 0, 0);
            var right = center + new Vector3(hx, 0, 0);
            for (int i = 0; i < segments; i++)
            {
                var p = ring[i];
                var q = ring[(i + 1) % segments];
                Face(left + p, right + p, right + q, left + q, tyre, center);
                Triangle(right, right + p * 0.55f, right + q * 0.55f, hub, center);
                Quad(right + p * 0.55f, right + p, right + q, right + q * 0.55f, tyre, center + new Vector3(-1, 0, 0));
                Triangle(left, left + p * 0.55f, left + q * 0.55f, hub, center);
                Quad(left + p * 0.55f, left + p, left + q, left + q * 0.55f, tyre, center + new Vector3(1, 0, 0));
            }
        }

        private void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 inside) => Quad(a, b, c, d, color, inside);

        private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 inside)
        {
            Triangle(a, b, c, color, inside);
            Triangle(a, c, d, color, inside);
        }

        /// <summary>Wound to face away from <paramref name="inside"/>; slivers (collapsed corners) are dropped.</summary>
        private void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 inside)
        {
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-12f) return;
            if (Vector3.Dot(n, (a + b + c) / 3 - inside) < 0) { (b, c) = (c, b); n = -n; }
            n = Vector3.Normalize(n);
            int i = positions.Count;
            positions.Add(a); positions.Add(b); positions.Add(c);
            for (int k = 0; k < 3; k++) { normals.Add(n); colors.Add(color); }
            indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name);
            mesh.SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(positions));
            mesh.SetNormals(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(normals));
            mesh.SetColors(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(colors));
            mesh.SetIndices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices));
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
