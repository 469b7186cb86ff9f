/*
 * Builds basic shapes by adding vertices and faces to a fresh MeshBuilder on each call, so no
 * state is kept between calls. Create maps a PrimitiveType to a shape at its default sizes. Boxes
 * and quads are made of Face, and Cap closes the ends of cylinders and cones. Spheres and capsules
 * share RoundShape, which lays rows of vertices for Grid to join, as Plane does. Round shapes
 * measure angle as a fraction u of a full turn and get directions from Radial, so sides and caps
 * with equal segment counts meet at the same rim points.
 */
using System.Numerics;

namespace Slingway.Engine.Rendering;

/// <summary>
/// Generated shapes centred on the origin, +Y up. Default sizes: a unit cube, a sphere of diameter 1, a cylinder and
/// a capsule 1 wide and 2 tall, a 10 × 10 plane facing +Y, a unit quad facing −Z, a cone 1 wide and 1 tall.
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>
    /// A value outside the enum yields a cube rather than an exception.
    /// </summary>
    public static Mesh Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => Sphere(),
        PrimitiveType.Cylinder => Cylinder(),
        PrimitiveType.Capsule => Capsule(),
        PrimitiveType.Plane => Plane(),
        PrimitiveType.Quad => Quad(),
        PrimitiveType.Cone => Cone(),
        _ => Cube(),
    };

    public static Mesh Cube(float size = 1f) => Box(new Vector3(size));

    /// <summary>
    /// Each face adds four vertices of its own, 24 in all, so corners do not share normals and the
    /// edges stay hard. The mesh is named "Cube" whatever its size.
    /// </summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        Face(b, Vector3.UnitX, Vector3.UnitY, h);
        Face(b, -Vector3.UnitX, Vector3.UnitY, h);
        Face(b, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, -Vector3.UnitZ, Vector3.UnitY, h);
        // The two Y faces take Z as their up direction, since an up parallel to the normal would
        // make the cross product in Face zero.
        Face(b, Vector3.UnitY, Vector3.UnitZ, h);
        Face(b, -Vector3.UnitY, -Vector3.UnitZ, h);
        return b.Build("Cube");
    }

    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new MeshBuilder();
        // The zero half depth makes the face centre the origin, so the quad lies in the plane z =
        // 0.
        Face(b, -Vector3.UnitZ, Vector3.UnitY, new Vector3(width * 0.5f, height * 0.5f, 0f));
        return b.Build("Quad");
    }

    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 10)
    {
        // Zero or negative input becomes one cell, which also keeps the divisions below from
        // dividing by zero.
        subdivisions = Math.Max(1, subdivisions);
        var b = new MeshBuilder();
        for (int z = 0; z <= subdivisions; z++)
        {
            for (int x = 0; x <= subdivisions; x++)
            {
                float u = (float)x / subdivisions, v = (float)z / subdivisions;
                // Rows run from the +Z edge (v = 0) to the −Z edge (v = 1). The default of 10
                // gives 11 × 11 = 121 vertices for 100 quads.
                b.Add(new Vector3((u - 0.5f) * width, 0f, (0.5f - v) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }
        Grid(b, 0, subdivisions, subdivisions);
        return b.Build("Plane");
    }

    /// <summary>
    /// The half span of 0 keeps both half spheres together, without a second equator row.
    /// </summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16) =>
        RoundShape("Sphere", radius, 0f, segments, rings);

    /// <summary>A capsule along Y: two half spheres joined by a cylinder, <paramref name="height"/> tip to tip.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int rings = 16) =>
        RoundShape("Capsule", radius, MathF.Max(0f, height * 0.5f - radius), segments, rings);

    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        // Fewer than three sides would enclose no volume.
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float hy = height * 0.5f;
        int side = b.VertexCount;
        // The loop includes s = segments, repeating the first column at u = 1. Without it the last
        // quad would run its texture backwards from near 1 to 0.
        for (int s = 0; s <= segments; s++)
        {
            float u = (float)s / segments;
            var n = Radial(u);
            b.Add(new Vector3(n.X * radius, hy, n.Z * radius), n, new Vector2(u, 0f));
            b.Add(new Vector3(n.X * radius, -hy, n.Z * radius), n, new Vector2(u, 1f));
        }
        for (int s = 0; s < segments; s++)
        {
            // Each step above adds a top and then a bottom vertex, so column s starts at side +
            // 2s, and i + 2 and i + 3 are the next column's pair.
            int i = side + s * 2;
            b.Quad(i, i + 1, i + 3, i + 2);
        }
        // The caps add their own rim vertices because their normals point along Y, not outwards
        // like the side's.
        Cap(b, radius, hy, Vector3.UnitY, segments);
        Cap(b, radius, -hy, -Vector3.UnitY, segments);
        return b.Build("Cylinder");
    }

    /// <summary>A cone with its base at y = −height/2 and its tip at y = +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float hy = height * 0.5f;
        for (int s = 0; s < segments; s++)
        {
            float u0 = (float)s / segments, u1 = (float)(s + 1) / segments, um = (u0 + u1) * 0.5f;
            int a = b.Add(Rim(u0, radius, -hy), SlopeNormal(u0, radius, height), new Vector2(u0, 1f));
            int c = b.Add(Rim(u1, radius, -hy), SlopeNormal(u1, radius, height), new Vector2(u1, 1f));
            // The tip is added once per segment, since the slope normal differs all the way round;
            // each copy takes the one halfway between its two rim vertices.
            int tip = b.Add(new Vector3(0f, hy, 0f), SlopeNormal(um, radius, height), new Vector2(um, 0f));
            b.Triangle(a, c, tip);
        }
        Cap(b, radius, -hy, -Vector3.UnitY, segments);
        return b.Build("Cone");
    }

    /// <summary>
    /// Lays rows of vertices from the top pole to the bottom one, moving each half sphere away from
    /// the centre by halfSpan. Sphere passes 0, and so does Capsule when its height is at most
    /// twice the radius.
    /// </summary>
    private static Mesh RoundShape(string name, float radius, float halfSpan, int segments, int rings)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings) & ~1; // even, so the capsule splits at an equator ring
        var b = new MeshBuilder();
        int rows = 0;
        for (int r = 0; r <= rings; r++)
        {
            // The capsule repeats the equator ring, once per half sphere, with the cylinder between them.
            int copies = halfSpan > 0f && r == rings / 2 ? 2 : 1;
            for (int copy = 0; copy < copies; copy++)
            {
                float theta = MathF.PI * r / rings;
                // A default capsule has halfSpan 0.5: rows down to the first equator copy move up
                // 0.5, the rest down 0.5, so the tips land at y = 1 and y = −1.
                float offset = halfSpan > 0f ? (r < rings / 2 || (r == rings / 2 && copy == 0) ? halfSpan : -halfSpan) : 0f;
                float v = (float)r / rings;
                for (int s = 0; s <= segments; s++)
                {
                    float u = (float)s / segments;
                    var ring = Radial(u);
                    // This has length 1, so it serves both as the normal and, times the radius, as
                    // the point on the sphere.
                    var n = new Vector3(ring.X * MathF.Sin(theta), MathF.Cos(theta), ring.Z * MathF.Sin(theta));
                    b.Add(n * radius + new Vector3(0f, offset, 0f), n, new Vector2(u, v));
                }
                // Counted rather than taken from rings, because of the repeated equator: 16 rings
                // give 17 rows for a sphere and 18 for a capsule.
                rows++;
            }
        }
        Grid(b, 0, segments, rows - 1);
        return b.Build(name);
    }

    // Quads between consecutive rows of (columns + 1) vertices.
    private static void Grid(MeshBuilder b, int start, int columns, int rows)
    {
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                // Rows must have been added one after another from start. With 24 columns, the
                // first quad joins vertices 0, 1, 26 and 25.
                int i = start + r * (columns + 1) + c;
                b.Quad(i, i + 1, i + columns + 2, i + columns + 1);
            }
        }
    }

    /// <summary>
    /// The products with half work per component, so normal and up must be perpendicular unit axes.
    /// </summary>
    private static void Face(MeshBuilder b, Vector3 normal, Vector3 up, Vector3 half)
    {
        // Seen from outside (looking along −normal, local +X on the right), u runs left to right and v top to bottom.
        var right = Vector3.Cross(normal, up);
        var c = normal * half;
        var r = right * half;
        var u = up * half;
        int i0 = b.Add(c - r - u, normal, new Vector2(0f, 1f));
        int i1 = b.Add(c + r - u, normal, new Vector2(1f, 1f));
        int i2 = b.Add(c + r + u, normal, new Vector2(1f, 0f));
        int i3 = b.Add(c - r + u, normal, new Vector2(0f, 0f));
        b.Quad(i0, i1, i2, i3);
    }

    private static void Cap(MeshBuilder b, float radius, float y, Vector3 normal, int segments)
    {
        int centre = b.Add(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            var d = Radial((float)s / segments);
            // Maps the disc flat onto the texture: the centre is at (0.5, 0.5) and the rim touches
            // the edges.
            b.Add(new Vector3(d.X * radius, y, d.Z * radius), normal, new Vector2(0.5f + d.X * 0.5f, 0.5f - d.Z * 0.5f));
        }
        for (int s = 0; s < segments; s++) b.Triangle(centre, first + s, first + s + 1);
    }

    /// <summary>
    /// Turns from +X at u = 0 to +Z at u = 0.25 and back to +X at u = 1.
    /// </summary>
    private static Vector3 Radial(float u)
    {
        float a = u * MathF.Tau;
        return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
    }

    private static Vector3 Rim(float u, float radius, float y)
    {
        var d = Radial(u);
        return new Vector3(d.X * radius, y, d.Z * radius);
    }

    /// <summary>
    /// The side runs inwards by radius while rising by height, so (height, radius) in the outward
    /// and Y directions is perpendicular to it. Radius 0.5 and height 1 give about (0.894, 0.447).
    /// </summary>
    private static Vector3 SlopeNormal(float u, float radius, float height)
    {
        var d = Radial(u);
        return Vector3.Normalize(new Vector3(d.X * height, radius, d.Z * height));
    }
}
