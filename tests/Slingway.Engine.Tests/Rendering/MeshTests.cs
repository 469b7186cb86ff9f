/*
 * Checks the rules a mesh keeps between its positions, indices and per-vertex attributes. Each
 * test starts from the same one-triangle mesh, makes valid or invalid changes and reads the state
 * back. Refusal is silent, so the tests look at what the mesh still holds.
 */
using System.Numerics;
using Slingway.Engine.Rendering;

namespace Slingway.Engine.Tests.Rendering;

public class MeshTests
{
    private static Mesh Triangle()
    {
        var m = new Mesh("tri");
        m.SetVertices([new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0)]);
        m.SetIndices([0, 1, 2]);
        return m;
    }

    [Fact]
    public void BadIndices_AreRefused_AndTheOldOnesKept()
    {
        var m = Triangle();
        m.SetIndices([0, 1]);          // not whole triangles
        m.SetIndices([0, 1, 3]);       // past the vertices
        m.SetIndices([0, -1, 2]);      // negative
        Assert.Equal([0, 1, 2], m.Indices.ToArray());
    }

    [Fact]
    public void AttributesOfAnotherLength_AreRefused_AndNewPositionsOfAnotherCountDropThem()
    {
        var m = Triangle();
        // One UV for three vertices does not match, so nothing is stored.
        m.SetUvs([Vector2.Zero]);
        Assert.False(m.HasUvs);
        m.SetColors([Color.White, Color.White, Color.White]);
        Assert.True(m.HasColors);
        // Going from three to four positions leaves three colours that no longer fit, so they go.
        m.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.One]);
        Assert.False(m.HasColors);
        Assert.Equal(4, m.VertexCount);
    }

    [Fact]
    public void RecalculateNormals_FollowsTheWinding_AndChangesBumpTheVersion()
    {
        var m = Triangle();
        int before = m.Version;
        m.RecalculateNormals();
        Assert.True(m.Version > before);
        // The edges (1,0,0) and (0,1,0) cross to +Z.
        foreach (var n in m.Normals) Assert.Equal(Vector3.UnitZ, n);
        // The corners span (0,0,0) to (1,1,0), giving this centre and half that size.
        Assert.Equal(new Bounds(new Vector3(0.5f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0f)), m.Bounds);
    }
}
