/*
 * Tests the strips that raise the coin multiplier along the road. StripCount and StripMultiplier
 * are checked as plain arithmetic, then the shipped prefab is laid out on test ground and driven
 * over. The Strips helper lays them out when it activates the object, so the ground a test needs
 * has to exist before the helper is called.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Resources;
using Slingway.Game.Gameplay;
using Slingway.Game.Gameplay.Elements;

namespace Slingway.Game.Tests.Gameplay.Elements;

public class BonusStripsTests : ElementTestBase
{
    /// <summary>
    /// The count is the bonus above 1 divided by the gap, rounded up: 0.25 / 0.1 = 2.5 gives 3.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.1f, 20)]
    [InlineData(1f, 0.1f, 0)]     // no bonus, no strips
    [InlineData(0.5f, 0.1f, 0)]
    [InlineData(1.03f, 0.1f, 1)]  // under half a step: one strip, not an endless one
    [InlineData(1.25f, 0.1f, 3)]  // two and a half steps: three strips that still end at the end marker
    [InlineData(2f, 0f, 0)]       // no step to divide by
    [InlineData(2f, -0.1f, 0)]
    public void StripCount_OneForEveryStepBegun(float maxBonus, float gap, int expected) =>
        Assert.Equal(expected, BonusContent.StripCount(maxBonus, gap));

    [Fact]
    public void Multipliers_RunFromOnePlusAStepToTheMaximum()
    {
        var series = Enumerable.Range(0, BonusContent.StripCount(3f, 0.1f)).Select(i => BonusContent.StripMultiplier(i, 3f, 0.1f)).ToArray();
        // Floats are compared exactly, from 11 / 10 to 30 / 10, so rounding errors from adding the
        // gap repeatedly would fail here.
        Assert.Equal(Enumerable.Range(11, 20).Select(i => i / 10f), series);
        // The last strip is cut to the maximum: 1.25, not the 1.3 that a third full step would
        // give.
        Assert.Equal(new[] { 1.1f, 1.2f, 1.25f }, Enumerable.Range(0, 3).Select(i => BonusContent.StripMultiplier(i, 1.25f, 0.1f)));
        Assert.Equal(new[] { 1.2f, 1.4f }, Enumerable.Range(0, 2).Select(i => BonusContent.StripMultiplier(i, 1.4f, 0.2f)));
    }

    /// <summary>
    /// Instantiates the prefab below an inactive holder, so that bonus, gap, position and the end
    /// marker are set before the content wakes up and lays its strips. The marker's local Z is the
    /// length they share.
    /// </summary>
    private BonusContent Strips(float maxBonus, float gap, float length, Vector3 at)
    {
        var template = Engine.Resources.Load<ObjectTemplate>("Prefabs/Elements/BonusStrips")!;
        var root = Engine.CreateObject("Holder");
        root.SetActive(false);
        var go = Engine.Instantiate(template, root.Transform);
        go.Transform.Position = at;
        var content = go.GetComponent<BonusContent>()!;
        content.maxBonus = maxBonus;
        content.gap = gap;
        go.Transform.Find("End")!.LocalPosition = new Vector3(0, 0, length);
        root.SetActive(true);
        return content;
    }

    [Fact]
    public void NotWholeSteps_FillTheSpanExactly_AndSitOnTheRoad()
    {
        // The box is centred at -0.5 and 1 high, so its top, where the strips must lie, is at 0
        // although the content hangs at 3.
        var road = Ground(new Vector3(0, -0.5f, 10), new Vector3(8, 1, 40));
        road.Layer = LayerOf("Road");
        var content = Strips(1.25f, 0.1f, 12f, new Vector3(0, 3, 0));
        Assert.Equal(3, content.Strips.Count);
        // Three strips share the length of 12 equally, 4 each, even though the last stands for
        // half a step. It starts at 8 and ends at the marker.
        foreach (var s in content.Strips) Assert.Equal(4f, s.Width, 4);
        var last = content.Strips[^1];
        Assert.Equal(12f, last.Transform.LocalPosition.Z + last.Width, 3);
        Assert.All(content.Strips, s => Assert.Equal(0f, s.Transform.Position.Y, 3));
        Assert.Equal(1.25f, last.multiplier);
    }

    [Fact]
    public void AStripIsDrapedOnTheGroundBelowIt()
    {
        Ground(new Vector3(0, 1, 10), new Vector3(8, 2, 40));
        var content = Strips(1.2f, 0.1f, 10f, new Vector3(0, 0, 0));
        var strip = content.Strips[0];
        var mesh = strip.StripMesh!;
        var t = strip.renderer!.Transform;
        // The ground's top is at 2 while the content itself is at 0, so the mesh is compared in
        // world space: it has to float 0.2 above the surface.
        Assert.All(mesh.Vertices.ToArray(), v => Assert.Equal(2.2f, t.TransformPoint(v).Y, 3));
    }

    [Fact]
    public void CrossingStripsInOrder_LeavesTheLastMultiplier_UntilTheLevelResets()
    {
        Ground(new Vector3(0, -0.5f, 30), new Vector3(10, 1, 80));
        // A bonus of 0.7 in steps of 0.1 makes 7 strips of 2 units, from Z 5 to 19. Waiting until
        // the car is past 22 puts it beyond the last.
        var content = Strips(1.7f, 0.1f, 14f, new Vector3(0, 0, 5));
        Assert.Equal(7, content.Strips.Count);
        foreach (var s in content.Strips) s.StartElement();
        var seen = new List<float>();
        LevelStatistics.CoinsMultiplierChanged += seen.Add;

        var car = Car(new Vector3(0, 0.5f, 0));
        Throw(car, new Vector3(0, 0, 15));
        Host.RunUntil(() => car.Body.Position.Z > 22f, 5, "car past the strips");
        Assert.Equal(new[] { 1.1f, 1.2f, 1.3f, 1.4f, 1.5f, 1.6f, 1.7f }, seen);
        Assert.Equal(1.7f, LevelStatistics.GetCoinsMultipier(), 4);
        // The integer form counts tenths, so 1.7 reads as 17.
        Assert.Equal(17, LevelStatistics.CoinsMultiplier);
        Assert.All(content.Strips, s => Assert.False(s.renderer!.Visible));

        // A reset has to undo both effects of a crossing, the hidden renderer and the trigger
        // flag.
        foreach (var s in content.Strips) s.ResetElement();
        Assert.All(content.Strips, s => Assert.True(s.renderer!.Visible && !s.wasTriggered));
    }
}
