/*
 * Checks the meshes built for lines and trails. A test sets up a renderer, calls Collect to build
 * the frame and inspects the single mesh in its blended or opaque list. The mesh is a strip with
 * two vertices per point in point order, so vertices 0 and 1 are the first point's edges and the
 * last two belong to the end. Distances within a pair give the width, and cross products of the
 * first triangle give the side it faces.
 */
using System.Numerics;
using Slingway.Engine.Animation;
using Slingway.Engine.Rendering;

namespace Slingway.Engine.Tests.Rendering;

public class LineAndTrailTests
{
    [Fact]
    public void Line_IsAStripFacingTheCamera_WithWidthAndColourFromStartToEnd()
    {
        using var s = new RenderTestScene();
        var line = s.Engine.CreateObject("line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-2, 0, 10), new Vector3(0, 0, 10), new Vector3(2, 0, 10)]);
        line.StartWidth = 1f;
        line.EndWidth = 0.2f;
        line.StartColor = Color.Red;
        line.EndColor = Color.Blue;
        var mesh = s.Collect()[0].Blended.Single().Mesh;
        // Three points give 3 * 2 = 6 vertices, and the two segments between them give 2 * 2
        // triangles, or 12 indices.
        Assert.Equal(6, mesh.VertexCount);
        Assert.Equal(12, mesh.IndexCount);
        Assert.Equal(1f, Vector3.Distance(mesh.Vertices[0], mesh.Vertices[1]), 4);
        Assert.Equal(0.2f, Vector3.Distance(mesh.Vertices[4], mesh.Vertices[5]), 4);
        Assert.Equal(Color.Red, mesh.Colors[0]);
        Assert.Equal(Color.Blue, mesh.Colors[5]);
        // The strip spreads across the view (along y here), not towards the camera.
        Assert.Equal(0f, mesh.Vertices[0].Z - 10f, 4);
        // Vertex 2 belongs to the middle point, halfway along the line, so its texture coordinate
        // is 0.5.
        Assert.Equal(0.5f, mesh.Uvs[2].X, 4);
        // Its triangles face the camera.
        var v = mesh.Vertices; var i = mesh.Indices;
        // The camera looks along +Z, so a triangle that faces it has a normal pointing towards -Z.
        Assert.True(Vector3.Dot(Vector3.Cross(v[i[1]] - v[i[0]], v[i[2]] - v[i[0]]), -Vector3.UnitZ) > 0f);
    }

    [Fact]
    public void Line_InLocalSpace_MovesWithItsObject_AndScrollsItsTexture()
    {
        using var s = new RenderTestScene();
        var line = s.Engine.CreateObject("line").AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.SetPositions([Vector3.Zero, Vector3.UnitY]);
        // Moved after the points are set: in local space they must follow the object, which puts
        // the first vertex at z = 10.
        line.Transform.Position = new Vector3(0, 0, 10);
        line.SharedMaterial = new Material();
        line.TextureScrollSpeed = new Vector2(0.75f, 0f);
        // The offset grows by 0.75 * 2 = 1.5 and is kept within one repeat of the texture.
        s.Host.RunSeconds(2);   // 1.5 wraps to 0.5
        Assert.Equal(0.5f, line.SharedMaterial.MainTextureOffset.X, 2);
        var mesh = s.Collect()[0].Opaque.Single().Mesh;   // its material is opaque
        Assert.Equal(10f, mesh.Vertices[0].Z, 4);
    }

    [Fact]
    public void Line_WidthCurveAndGradient_WinOverStartAndEnd()
    {
        using var s = new RenderTestScene();
        var line = s.Engine.CreateObject("line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-2, 0, 10), new Vector3(0, 0, 10), new Vector3(2, 0, 10)]);
        // The curve rises from 0 to 2, so the middle point reads 1 and the multiplier of 0.5 makes
        // its width 0.5. The first point has no width at all.
        line.WidthCurve = AnimationCurve.Linear(0f, 0f, 1f, 2f);
        line.WidthMultiplier = 0.5f;
        line.ColorGradient = new Gradient([new GradientColorKey(Color.Green, 0f), new GradientColorKey(Color.Red, 1f)], [new GradientAlphaKey(1f, 0f)]);
        var mesh = s.Collect()[0].Blended.Single().Mesh;
        Assert.Equal(0f, Vector3.Distance(mesh.Vertices[0], mesh.Vertices[1]), 4);
        Assert.Equal(0.5f, Vector3.Distance(mesh.Vertices[2], mesh.Vertices[3]), 4);
        Assert.Equal(Color.Green, mesh.Colors[0]);
        Assert.Equal(Color.Red, mesh.Colors[5]);
    }

    [Fact]
    public void Line_AlignedToItsTransform_LiesFlat_WhateverTheCamera()
    {
        using var s = new RenderTestScene();
        // A raised, tilted camera makes the two alignments differ: a strip facing it would leave
        // the plane y = 0.
        s.Camera.Transform.Position = new Vector3(0, 5, -5);
        s.Camera.Transform.LookAt(new Vector3(0, 0, 10));
        var go = s.Engine.CreateObject("hint");
        go.Transform.LookAt(new Vector3(0, -1, 0));   // forward points down into the road
        var line = go.AddComponent<LineRenderer>();
        line.Alignment = LineAlignment.TransformZ;
        line.SetPositions([new Vector3(0, 0, 5), new Vector3(0, 0, 15)]);
        var mesh = s.Collect()[0].Blended.Single().Mesh;
        foreach (var v in mesh.Vertices) Assert.Equal(0f, v.Y, 4);   // on the road, not tilted towards the camera
        // The line runs along z, so its default width of 1 spreads across x.
        Assert.Equal(1f, MathF.Abs(mesh.Vertices[0].X - mesh.Vertices[1].X), 4);
        var i = mesh.Indices; var p = mesh.Vertices;
        Assert.True(Vector3.Cross(p[i[1]] - p[i[0]], p[i[2]] - p[i[0]]).Y > 0f);   // facing up, out of the road
    }

    [Fact]
    public void Line_WithFewerThanTwoPoints_DrawsNothing()
    {
        using var s = new RenderTestScene();
        var line = s.Engine.CreateObject("line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(0, 0, 10)]);
        // One point gives no segment, so the renderer adds nothing to the frame instead of an
        // empty mesh.
        Assert.Empty(s.Collect()[0].Blended);
        line.SetPosition(5, Vector3.One);   // out of range: ignored
        // Reading outside the list returns zero and does not throw, and the ignored write has not
        // extended the list.
        Assert.Equal(Vector3.Zero, line.GetPosition(5));
    }

    [Fact]
    public void Trail_DropsPointsAsItMoves_AndForgetsThemAfterItsTime()
    {
        using var s = new RenderTestScene();
        var go = s.Engine.CreateObject("ball");
        go.Transform.Position = new Vector3(0, 0, 10);
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.5f;
        // Moves 0.1 a frame for 30 frames, 3 units in all. With a point every 0.5 units, about six
        // points are expected.
        for (int i = 1; i <= 30; i++)
        {
            go.Transform.Position = new Vector3(i * 0.1f, 0, 10);
            s.Host.Step();
        }
        Assert.InRange(trail.PositionCount, 5, 6);
        // During its 0.5 s lifetime the ball travels 0.5 * 60 * 0.1 = 3 units, so no kept point
        // may lie further back than 2.9 - 3 = -0.1.
        Assert.True(trail.GetPosition(0).X > 2.9f - 0.5f * 60 * 0.1f);
        var mesh = s.Collect()[0].Blended.Single().Mesh;
        // The strip ends at the ball, so the start width is found on the last pair of vertices,
        // the reverse of a line.
        Assert.Equal(trail.StartWidth, Vector3.Distance(mesh.Vertices[^1], mesh.Vertices[^2]), 3);
        // Longer than the trail's 0.5 s, and the ball is at rest, so the old points expire and no
        // new ones are dropped.
        s.Host.RunSeconds(0.6);
        Assert.Equal(1, trail.PositionCount);   // only the point where it rests
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
    }
}
