/*
 * Checks what static batching does to a small hierarchy and which renderers reach a view's opaque
 * list. The batching test builds cubes through Part, combines them under their root, examines the
 * merged mesh's bounds and normals, then collects frames to see what is drawn. The shadow test
 * does no batching; it switches one renderer's shadow mode between two collections.
 */
using System.Numerics;
using Slingway.Engine.Rendering;

namespace Slingway.Engine.Tests.Rendering;

public class StaticBatchingTests
{
    [Fact]
    public void PartsSharingAMaterial_BecomeOneMeshBelowTheRoot_AndPartsOfTheirOwnStayAsTheyAre()
    {
        using var s = new RenderTestScene();
        var wood = new Material("Wood");
        var paint = new Material("Paint");
        var root = s.Engine.CreateObject("Fence");
        root.Transform.Position = new Vector3(0, 0, 20);
        var a = Part(s, root, wood, new Vector3(-2, 0, 0), Vector3.One);
        // A board turned inside a stretched rail: sheared, so its normals need the inverse transpose to stay at right
        // angles to its faces.
        var rail = s.Engine.CreateObject("Rail", root.Transform);
        rail.Transform.LocalPosition = new Vector3(2, 0, 0);
        rail.Transform.LocalScale = new Vector3(3, 1, 1);
        var b = Part(s, rail, wood, Vector3.Zero, Vector3.One, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4));
        var sign = Part(s, root, paint, new Vector3(0, 2, 0), Vector3.One);

        // The count matches the two wood parts that are merged, not the single batch they become;
        // the lone paint part has no partner.
        Assert.Equal(2, StaticBatching.Combine(root));

        Assert.False(a.Enabled);
        Assert.False(b.Enabled);
        Assert.True(sign.Enabled);
        var batch = root.Transform.Find(StaticBatching.BatchPrefix + "Wood")!.GameObject;
        var mesh = batch.GetComponent<MeshFilter>()!.Mesh!;
        Assert.Equal(2 * PrimitiveMeshes.Create(PrimitiveType.Cube).VertexCount, mesh.VertexCount);
        // In the root's space: a spans -2.5..-1.5 along x; b reaches 3 × 0.707 either side of x = 2.
        Assert.Equal(-2.5f, mesh.Bounds.Min.X, 3);
        // A unit cube turned by 45 degrees reaches sqrt(0.5) along x, and the rail's scale of 3
        // stretches that afterwards: 2 + 3 × 0.7071 = 4.121.
        Assert.Equal(2f + 3f * MathF.Sqrt(0.5f), mesh.Bounds.Max.X, 3);
        var v = mesh.Vertices;
        var normals = mesh.Normals;
        var indices = mesh.Indices;
        for (int t = 0; t < indices.Length; t += 3)
        {
            // The reference normal is computed from the merged positions themselves, so it already
            // includes the shear. The Abs below accepts either winding.
            var face = Vector3.Normalize(Vector3.Cross(v[indices[t + 1]] - v[indices[t]], v[indices[t + 2]] - v[indices[t]]));
            for (int k = 0; k < 3; k++)
                Assert.True(MathF.Abs(Vector3.Dot(face, normals[indices[t + k]])) > 0.999f, $"triangle {t / 3}: normal {normals[indices[t + k]]} against face {face}");
        }

        var view = s.Collect()[0];
        // One item for the batch and one for the sign; the disabled a and b add none.
        Assert.Equal(2, view.Opaque.Count);
        Assert.Contains(view.Opaque, i => ReferenceEquals(i.Material, wood) && ReferenceEquals(i.Mesh, mesh));
        // The batch moves with its root.
        root.Transform.Position = new Vector3(0, 0, 30);
        // The vertices are relative to the root, so the move shows up in the item's world matrix
        // without combining again.
        Assert.Equal(30f, s.Collect()[0].Opaque.First(i => ReferenceEquals(i.Mesh, mesh)).World.Translation.Z, 3);
    }

    [Fact]
    public void ARendererThatOnlyCastsShadows_IsDrawnInNoView()
    {
        using var s = new RenderTestScene();
        var shadowOnly = s.Cube(new Vector3(0, 0, 5));
        s.Cube(new Vector3(1, 0, 5));
        shadowOnly.ShadowCastingMode = ShadowCastingMode.ShadowsOnly;

        Assert.Single(s.Collect()[0].Opaque);
        shadowOnly.ShadowCastingMode = ShadowCastingMode.TwoSided;
        Assert.Equal(2, s.Collect()[0].Opaque.Count);
    }

    /// <summary>
    /// Position, scale and rotation are local to the object passed as root. Handing in the rail
    /// instead of the fence is what gives b the stretch on top of its own turn.
    /// </summary>
    private static MeshRenderer Part(RenderTestScene s, GameObject root, Material material, Vector3 local, Vector3 scale, Quaternion? rotation = null)
    {
        var go = s.Engine.CreateObject("Part", root.Transform);
        go.Transform.LocalPosition = local;
        go.Transform.LocalScale = scale;
        go.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        go.AddComponent<MeshFilter>().Primitive = "Cube";
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    private static readonly IEqualityComparer<Vector3> Near = new NearComparer();

    private sealed class NearComparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
