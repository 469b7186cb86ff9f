/*
 * Covers three prototype components on the shared element test host. The pedestrian is watched
 * frame by frame as it walks between two groups of points, with its turns counted. The frog's
 * velocity and path predictions are called directly and compared with hand-worked values. The
 * mouse hand is driven by a scripted input source through press, move and release.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Input;
using Slingway.Engine.Navigation;
using Slingway.Game.Core.Utilities;
using Slingway.Game.Gameplay.Prototype;
using Slingway.Game.Tests.Gameplay.Elements;

namespace Slingway.Game.Tests.Gameplay.Prototype;

public class PrototypeTests : ElementTestBase
{
    /// <summary>
    /// Builds a parent at its default place with one child per point; the walker is given the
    /// parent and the test reads the points back as its children.
    /// </summary>
    private Transform Side(string name, params Vector3[] points)
    {
        var side = Engine.CreateObject(name).Transform;
        foreach (var p in points) Engine.CreateObject("Point", side).Transform.Position = p;
        return side;
    }

    [Fact]
    public void Pedestrian_switches_sides_on_arrival_and_walks_at_the_gameplay_time_scale()
    {
        var left = Side("Left", new Vector3(-5, 0, 0), new Vector3(-5, 0, 2));
        var right = Side("Right", new Vector3(5, 0, 0), new Vector3(5, 0, 2));
        var go = Engine.CreateObject("Walker");
        var agent = go.AddComponent<NavAgent>();
        agent.Speed = 6f;
        var walker = go.AddComponent<Pedestrian>();
        walker.leftPoints = left;
        walker.rightPoints = right;
        // A fixed seed keeps the walker's random choices the same from run to run, which the count
        // of crossings relies on.
        walker.seed = 7;
        TimeManager.GameplayTimeScale = 0.5f;
        Host.Step();
        // The agent's speed of 6 is scaled by the gameplay time scale of 0.5, giving 3.
        Assert.Equal(3f, agent.Speed);

        var switches = 0;
        var wasLeft = walker.GoingLeft;
        // Twelve seconds at 60 frames a second.
        for (var frame = 0; frame < 60 * 12; frame++)
        {
            var before = go.Transform.Position;
            Host.Step();
            // Only frames in which the direction flipped are examined; wasLeft still names the
            // side the walker was heading to.
            if (walker.GoingLeft == wasLeft) continue;
            // It turned around at a point of the side it was heading to.
            var side = wasLeft ? left : right;
            var nearest = float.MaxValue;
            for (var i = 0; i < side.ChildCount; i++)
                nearest = MathF.Min(nearest, Vector3.Distance(go.Transform.Position, side.GetChild(i).Position));
            Assert.True(nearest < Pedestrian.ArriveDistance, $"switched {nearest} away from the {(wasLeft ? "left" : "right")} points (was at {before})");
            // The two sides lie at X = -5 and X = 5, so equal signs prove that the walker turned
            // on the side it was heading for.
            Assert.Equal(MathF.Sign(side.GetChild(0).Position.X), MathF.Sign(go.Transform.Position.X));
            wasLeft = walker.GoingLeft;
            switches++;
        }
        // 10 units across at 3 units/s over 12 s: three or four crossings.
        Assert.InRange(switches, 3, 4);
    }

    [Fact]
    public void Frog_predicts_the_drag_velocity()
    {
        // A drag of length 5 from the origin to (3, 0, 4): back along it and up by its length.
        Assert.Equal(new Vector3(-6, 10, -8), Frog.PredictVelocity(Vector3.Zero, new Vector3(3, 0, 4), 2f));
        // A drag of no length must give exactly zero, which also rules out NaN from dividing by
        // its length.
        Assert.Equal(Vector3.Zero, Frog.PredictVelocity(new Vector3(1, 2, 3), new Vector3(1, 2, 3), 5f));
    }

    [Fact]
    public void Frog_dots_follow_the_arc_and_pile_up_where_it_meets_the_ground()
    {
        Ground(new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100)); // top at y = 0
        var frog = Engine.CreateObject("Frog").AddComponent<Frog>();
        frog.groundMask = 1 << LayerOf("Ground");
        frog.segmentCount = 6;
        frog.segmentScale = 10f;
        frog.simulationLength = 1f; // t = 0.1 s per dot
        var g = Physics.Gravity;
        var start = new Vector3(0, 1, 0);
        var v = new Vector3(2, 0, 0);

        frog.PredictPath(start, v);

        // Falling from 1 m the arc crosses the ground between 0.4 s and 0.5 s.
        for (var i = 1; i <= 4; i++)
        {
            // Dots start one time step after the launch, so Dots[0] is the position at 0.1 s and
            // not the start point.
            var t = i * 0.1f;
            var expected = start + v * t + 0.5f * g * t * t;
            Assert.True(Vector3.Distance(expected, frog.Dots[i - 1]) < 1e-4f, $"dot {i} at {frog.Dots[i - 1]}, expected {expected}");
        }
        Assert.Equal(0.4f, frog.PredictedJumpTime, 1e-5f);
        // The fifth dot is held near the ground instead of following the arc below it.
        Assert.InRange(frog.Dots[4].Y, -0.01f, 0.15f);
        // The fourth dot is at X = 2 * 0.4 = 0.8 and a full step would reach 1.0, so the point of
        // contact must lie between them.
        Assert.InRange(frog.Dots[4].X, frog.Dots[3].X, 1.0f);
        // Dots after the contact repeat its position, so the sixth equals the fifth.
        Assert.Equal(frog.Dots[4], frog.Dots[5]);
    }

    [Fact]
    public void MouseHand_shows_on_press_follows_while_held_and_hides_on_release()
    {
        var input = new ScriptedInputSource();
        Engine.Input.Source = input;
        var root = Engine.CreateObject("Hand");
        var image = Engine.CreateObject("Image", root.Transform);
        image.Transform.Position = new Vector3(0, 0, 3);
        var hand = root.AddComponent<MouseHand>();
        hand.image = image;
        Host.Step();
        Assert.False(image.ActiveSelf);

        input.PressAt(new Vector2(100, 50));
        Host.Step();
        Assert.True(image.ActiveSelf);
        // X and Y come from the pointer, while the image keeps the Z of 3 it was placed with.
        Assert.Equal(new Vector3(100, 50, 3), image.Transform.Position);

        input.MoveTo(new Vector2(140, 70));
        Host.Step();
        Assert.True(image.ActiveSelf);
        Assert.Equal(new Vector3(140, 70, 3), image.Transform.Position);

        input.Release();
        Host.RunFrames(2);
        Assert.False(image.ActiveSelf);
    }
}
