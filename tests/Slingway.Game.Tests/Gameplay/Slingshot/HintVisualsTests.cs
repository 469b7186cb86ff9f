/*
 * Checks the two aiming hints on their own, without a slingshot: PowerInputVisuals and
 * AngleHintVisuals are fed readings through UpdateVisuals, then their texts, transforms and
 * materials are compared with worked values. Power() and Angle() create each component and wire up
 * its parts, which has to happen before the first update. FakeRemote plays the remote
 * configuration and counts reads, so a test can tell when the angle hint fetches its switch and
 * whether it keeps the answer. Tests that use it register it before they build the hint.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Animation;
using Slingway.Engine.Rendering;
using Slingway.Engine.UI;
using Slingway.Game.Gameplay;
using Slingway.Game.Tests.Core;
using Slingway.Game.Gameplay.Slingshot;

namespace Slingway.Game.Tests.Gameplay.Slingshot;

public class HintVisualsTests : EngineTestBase
{
    private sealed class FakeRemote : IRemoteValueSource
    {
        public bool Ready;
        public bool Value;
        public int Reads;
        public bool IsReady => Ready;
        public event Action? RemoteConfigReady;
        /// <summary>
        /// Counts a read whatever the key, but writes the field only for the hint's own key, so any
        /// other key leaves the caller's default as it was.
        /// </summary>
        public void GetRemoteValue(string key, ref bool field)
        {
            Reads++;
            if (key == AngleHintVisuals.ShowDegreesHintKey) field = Value;
        }
        /// <summary>
        /// Ready is set before the event is raised, so a handler that checks IsReady already sees
        /// true.
        /// </summary>
        public void Arrive() { Ready = true; RemoteConfigReady?.Invoke(); }
    }

    private Transform Child(GameObject parent, string name) => Engine.CreateObject(name, parent.Transform).Transform;

    private (PowerInputVisuals visuals, Text text) Power()
    {
        var go = Engine.CreateObject("Power");
        var v = go.AddComponent<PowerInputVisuals>();
        v.start = Child(go, "Start");
        v.end = Child(go, "End");
        v.textHolder = Child(go, "TextAt");
        v.startArm = Child(go, "StartArm");
        v.endArm = Child(go, "EndArm");
        v.text = Child(go, "Text").GameObject.AddComponent<Text>();
        v.bar.Add(go.AddComponent<MeshRenderer>());
        v.neutralColor = new Color(0.5f, 0.5f, 0.5f);
        // Green at 0 and red at 1, both opaque, so the colour that comes back tells which end of
        // the gradient was sampled.
        v.desiredPowerDistanceGradient = new Gradient(
            [new GradientColorKey(Color.Green, 0f), new GradientColorKey(Color.Red, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f)]);
        return (v, v.text);
    }

    /// <summary>
    /// The threshold is 0.1 and inclusive: 0.099 would round to 10% but shows 0%, while 0.1 itself
    /// shows 10%. Above it the value is rounded, so 45.6 becomes 46%.
    /// </summary>
    [Theory]
    [InlineData(0.05f, "0%")]
    [InlineData(0.099f, "0%")]
    [InlineData(0.1f, "10%")]
    [InlineData(0.456f, "46%")]
    [InlineData(1f, "100%")]
    public void PowerText_ShowsWholePercent_ZeroBelowTheLaunchThreshold(float percent, string expected)
    {
        var (v, text) = Power();
        v.UpdateVisuals(Vector3.Zero, percent, -1f);
        Assert.Equal(expected, text.Value);
    }

    /// <summary>
    /// The third argument is the distance from the desired power. A value of -1 means there is
    /// none, whereas 0 is a real reading, an exact match, and takes the green end.
    /// </summary>
    [Fact]
    public void PowerColour_IsNeutralWithoutADesiredPower_ElseFromTheGradient()
    {
        var (v, text) = Power();
        v.UpdateVisuals(Vector3.Zero, 0.5f, -1f);
        Assert.Equal(v.neutralColor, text.Color);
        v.UpdateVisuals(Vector3.Zero, 0.5f, 0f);
        Assert.Equal(Color.Green, text.Color);
        Assert.Equal(Color.Green, v.bar[0].Material.Color);
        v.UpdateVisuals(Vector3.Zero, 0.5f, 1f);
        Assert.Equal(Color.Red, text.Color);
    }

    /// <summary>
    /// The root sits at z 10, so the pouch's world z of 13.5 becomes 3.5 locally. The span then
    /// runs from 0.5 to 3.5: the text goes to its middle at 2, and each arm, scaled to 1, is
    /// centred half a unit in from its end, at 1 and 3.
    /// </summary>
    [Fact]
    public void PowerGeometry_SpansFromTheStartToThePouch()
    {
        var (v, _) = Power();
        v.Transform.Position = new Vector3(0, 0, 10);
        v.start!.LocalPosition = new Vector3(0, 0, 0.5f);
        v.UpdateVisuals(new Vector3(0, 0, 13.5f), 0.5f, -1f);
        Assert.Equal(3.5f, v.end!.LocalPosition.Z, 4);
        Assert.Equal(2f, v.textHolder!.LocalPosition.Z, 4);
        Assert.Equal(1f, v.startArm!.LocalScale.X, 4);
        Assert.Equal(1f, v.endArm!.LocalScale.X, 4);
        Assert.Equal(1f, v.startArm.LocalPosition.Z, 4);
        Assert.Equal(3f, v.endArm.LocalPosition.Z, 4);
    }

    private AngleHintVisuals Angle()
    {
        var go = Engine.CreateObject("Angle");
        var a = go.AddComponent<AngleHintVisuals>();
        a.content = Child(go, "Content").GameObject;
        a.line = Child(a.content, "Line");
        a.label = Child(a.content, "Label");
        a.circle = Child(a.content, "Circle");
        a.angleText = a.content.AddComponent<Text>();
        a.percentText = Child(a.content, "Percent").GameObject.AddComponent<Text>();
        a.arc = a.content.AddComponent<MeshRenderer>();
        // Created without a parent, so hiding or turning the hint does not carry over to the
        // marker.
        a.copyMarker = Engine.CreateObject("Marker").Transform;
        // Rises from 1 at distance 0 to 2 at distance 10, so the distance of 5 passed by the tests
        // scales the root by 1.5.
        a.distanceScale = AnimationCurve.Linear(0, 1, 10, 2);
        return a;
    }

    /// <summary>
    /// Folds the yaw into -180 to 180, so a reading of 350 compares as -10.
    /// </summary>
    private static float Yaw(Transform t) => Mathf.DeltaAngle(0f, t.LocalEulerAngles.Y);

    /// <summary>
    /// The line's yaw is the angle minus 180, wrapped: 170 gives -10 and -135.25 gives 44.75, shown
    /// unsigned as 44.8°. The label turns by half of it. The arc's cut-off shrinks as the deviation
    /// grows, 1 - 10/180 = 0.944 at ten degrees. The circle is mirrored by side, with -1 at exactly
    /// 180.
    /// </summary>
    [Theory]
    // Angle from the slingshot's forward to the drag: straight back is ±180.
    [InlineData(170f, -10f, -5f, -1f, "10.0°")]
    [InlineData(-170f, 10f, 5f, 1f, "10.0°")]
    [InlineData(180f, 0f, 0f, -1f, "0.0°")]
    [InlineData(-135.25f, 44.75f, 22.375f, 1f, "44.8°")]
    public void AngleHint_ShowsTheDeviationFromStraightBack(float angle, float lineYaw, float labelYaw, float circleX, string text)
    {
        var a = Angle();
        a.UpdateVisuals(angle, 0.456f, 5f);
        Assert.Equal(lineYaw, Yaw(a.line!), 0.01f);
        Assert.Equal(labelYaw, Yaw(a.label!), 0.01f);
        Assert.Equal(circleX, a.circle!.LocalScale.X);
        Assert.Equal(text, a.angleText!.Value);
        Assert.Equal("46%", a.percentText!.Value);
        Assert.Equal(1.5f, a.Transform.LocalScale.X, 4);
        Assert.Equal(1f - MathF.Abs(lineYaw) / 180f, a.arc!.Material.CutOff, 4);
    }

    /// <summary>
    /// An angle of 160 is 20 degrees from straight back, hence the marker's world yaw of -20.
    /// </summary>
    [Fact]
    public void AngleHint_FreezesTheLastAimWhenTheRunStarts_UntilTheReset()
    {
        var a = Angle();
        a.UpdateVisuals(160f, 0.5f, 5f);
        a.StartElement();
        Assert.True(a.copyMarker!.GameObject.ActiveSelf);
        Assert.Equal(-20f, Mathf.DeltaAngle(0f, a.copyMarker.EulerAngles.Y), 2);
        a.ResetElement();
        Assert.False(a.copyMarker.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Two updates cause one read at most, so the answer is kept after the first fetch.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]   // no remote configuration: the default shows the hint
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    public void AngleHint_FollowsTheRemoteSwitch(bool registered, bool remoteValue, bool shown)
    {
        var remote = new FakeRemote { Ready = true, Value = remoteValue };
        if (registered) Registry.Set<IRemoteValueSource>(remote);
        var a = Angle();
        a.UpdateVisuals(170f, 0.5f, 5f);
        a.UpdateVisuals(170f, 0.5f, 5f);
        Assert.Equal(shown, a.content!.ActiveSelf);
        Assert.Equal(registered ? 1 : 0, remote.Reads);
    }

    /// <summary>
    /// Until the source is ready the default applies and nothing is read, so the stored false only
    /// hides the hint at the update after Arrive.
    /// </summary>
    [Fact]
    public void AngleHint_ReadsTheRemoteSwitchOnceItArrives()
    {
        var remote = new FakeRemote { Value = false };
        Registry.Set<IRemoteValueSource>(remote);
        var a = Angle();
        a.UpdateVisuals(170f, 0.5f, 5f);
        Assert.True(a.content!.ActiveSelf);
        Assert.Equal(0, remote.Reads);
        remote.Arrive();
        a.UpdateVisuals(170f, 0.5f, 5f);
        Assert.False(a.content.ActiveSelf);
        Assert.Equal(1, remote.Reads);
    }
}
