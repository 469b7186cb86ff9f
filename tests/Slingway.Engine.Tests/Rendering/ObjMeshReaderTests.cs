/*
 * Feeds OBJ text straight to the reader and checks the mesh that comes back. Well-formed input
 * covers corner sharing, fan triangulation, relative indices and computed normals. Bad lines must
 * cost only themselves, and text that yields no face gives null.
 */
using System.Numerics;
using Slingway.Engine.Rendering;

namespace Slingway.Engine.Tests.Rendering;

public class ObjMeshReaderTests
{
    [Fact]
    public void Reads_QuadFaces_SharedCorners_NegativeIndices_AndFlipsV()
    {
        const string obj = """
            # a unit square made of one quad face
            o square
            v 0 0 0
            v 1 0 0
            v 1 1 0
            v 0 1 0
            vt 0 0
            vt 1 0
            vt 1 1
            vt 0 1
            vn 0 0 2
            usemtl none
            f 1/1/1 2/2/1 3/3/1 4/4/1
            f -4/-4/-1 -2/-2/-1 -1/-1/-1
            """;
        // With four vertices read, -4, -2 and -1 mean the first, third and fourth, so the second
        // face reuses corners of the first and adds no vertices.
        var mesh = ObjMeshReader.Read(obj, "square")!;
        Assert.Equal(4, mesh.VertexCount);       // identical corners are shared
        Assert.Equal(3, mesh.TriangleCount);     // the quad fans into two, plus one more
        // The file's normal has length 2, so the reader must normalise it.
        Assert.Equal(Vector3.UnitZ, mesh.Normals[0]);
        // V becomes 1 - v: (0,0) reads as (0,1), and (1,1) as (1,0).
        Assert.Equal(new Vector2(0f, 1f), mesh.Uvs[0]);
        Assert.Equal(new Vector2(1f, 0f), mesh.Uvs[2]);
        Assert.False(mesh.HasColors);
    }

    [Fact]
    public void MissingNormals_AreComputed_FromTheWinding_AndVertexColoursAreRead()
    {
        // The three numbers after each position are red, green and blue. The edges +Z and +X cross
        // to +Y, hence the expected normal.
        const string obj = "v 0 0 0 1 0 0\nv 0 0 1 1 0 0\nv 1 0 0 1 0 0\nf 1 2 3\n";
        var mesh = ObjMeshReader.Read(obj, "floor")!;
        foreach (var n in mesh.Normals) Assert.True(Vector3.Distance(n, Vector3.UnitY) < 1e-5f);
        Assert.Equal(new Color(1, 0, 0), mesh.Colors[0]);
    }

    /// <summary>
    /// A skipped vertex line must keep its number: in the first and last cases the face still
    /// refers to vertex 4, which would be out of range if the bad line were not counted.
    /// </summary>
    [Theory]
    [InlineData("v 0 0\nv 1 0 0\nv 0 1 0\nv 0 0 1\nf 2 3 4\n", 1)]          // short vertex line is skipped, face still reads
    [InlineData("v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 9\nf 1 2 3\n", 1)]        // face pointing past the vertices is skipped
    [InlineData("v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 x\nf 1 2 3\nf 1 2\n", 1)]  // garbage index and a two-corner face
    [InlineData("v nan 0 0\nv 1 0 0\nv 0 1 0\nv 0 0 0\nf 2 3 4\n", 1)]
    public void MalformedLines_AreSkipped(string obj, int triangles)
    {
        var mesh = ObjMeshReader.Read(obj, "bad");
        Assert.NotNull(mesh);
        Assert.Equal(triangles, mesh!.TriangleCount);
    }

    [Theory]
    [InlineData("")]
    [InlineData("# nothing but a comment\nv 1 2 3\n")]
    [InlineData("\0\u0001garbage")]
    public void TextWithoutFaces_GivesNoMesh(string obj) => Assert.Null(ObjMeshReader.Read(obj, "empty"));
}
