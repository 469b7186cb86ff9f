/*
 * Checks that a PathCreator answers in world space for a path whose anchors are local to its
 * object. One test places the object with position, rotation and scale in code, then moves it and
 * edits the path to see that later queries follow. The other instantiates a JSON prefab holding a
 * closed path. Points are compared through Near, which allows a small distance error.
 */
using System.Numerics;
using Slingway.Engine.Paths;

namespace Slingway.Engine.Tests.Paths;

public class PathCreatorTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 2e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldQueries_FollowTheTransform_IncludingScale()
    {
        using var host = new HeadlessHost();
        var go = host.Engine.CreateObject("road");
        go.Transform.Position = new Vector3(0, 5, 0);
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        go.Transform.LocalScale = new Vector3(2f);
        var creator = go.AddComponent<PathCreator>();
        creator.Path = new BezierPath([Vector3.Zero, new Vector3(10, 0, 0)]);

        // The path is 10 units long locally and the scale is 2, so the world length is 20 and its
        // midpoint lies at distance 10.
        Assert.Equal(20f, creator.Length, 1e-3f);
        var mid = go.Transform.TransformPoint(new Vector3(5, 0, 0));
        Near(mid, creator.GetPointAtTime(0.5f));
        Near(go.Transform.TransformDirection(Vector3.UnitX), creator.GetTangentAtTime(0.5f));
        Assert.Equal(10f, creator.GetClosestDistanceAlongPath(mid + new Vector3(0, 3, 0)), 1e-2f);

        // Counting starts after the queries above, so it covers only the move below and the two
        // queries that follow it.
        int rebuilt = 0;
        creator.PathUpdated += _ => rebuilt++;
        go.Transform.Position = new Vector3(100, 0, 0);
        Near(new Vector3(100, 0, 0), creator.GetPointAtTime(0f));
        _ = creator.GetPointAtTime(1f);
        Assert.Equal(1, rebuilt); // once per change, not per query

        // An edit made in place must show without assigning Path again: 20 local units times scale
        // 2 gives 40.
        creator.Path.SetAnchor(1, new Vector3(20, 0, 0));
        Assert.Equal(40f, creator.Length, 1e-2f);
    }

    [Fact]
    public void PathCreator_ComesFromATemplate()
    {
        using var content = new TempContent().With("Prefabs/Loop.json", """
            {
              "name": "Loop", "position": [0, 0, 5],
              "components": [ { "type": "PathCreator",
                                "path": { "closed": true, "anchors": [[0,0,0],[10,0,0],[10,0,10],[0,0,10]] } } ]
            }
            """);
        using var host = new HeadlessHost(content.Root);
        var go = host.Engine.Instantiate("Prefabs/Loop")!;
        var creator = go.GetComponent<PathCreator>()!;
        Assert.True(creator.Path.IsClosed);
        Near(new Vector3(0, 0, 5), creator.GetPointAtTime(0f));
        Near(creator.GetPointAtTime(0f), creator.GetPointAtTime(1f));
        // Rounded through the four corners: longer than the square, about the circle through them (44.4).
        Assert.InRange(creator.Length, 40f, 46f);
    }
}
