using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Animation;
using Slingway.Engine.Rendering;
using Slingway.Engine.UI;

namespace Slingway.Game.Gameplay.Slingshot;

/// <summary>
/// The aiming arc: how far off the slingshot's axis the drag points, in degrees, and the drag percentage. The last
/// aim is frozen in a copy marker when the run starts. Hidden entirely when the remote value "showDegreesHint" is off.
/// </summary>
public sealed class AngleHintVisuals : Component, ILevelElement
{
    public const string ShowDegreesHintKey = "showDegreesHint";

    /// <summary>Drag distance → uniform scale of the hint.</summary>
    public AnimationCurve distanceScale = AnimationCurve.Constant(0, 1, 1);
    /// <summary>The parts that show; hidden when the hint is switched off remotely.</summary>
    public GameObject? content;
    public Transform? line, label, circle;
    public Text? percentText, angleText;
    public Renderer? arc;
    public float radiansMultiplier = MathF.PI;
    /// <summary>Keeps the last aim on screen during the flight.</summary>
    public Transform? copyMarker;

    private bool showDegreesHint = true;
    private bool readRemote;
    private IRemoteValueSource? waitingFor;

    public bool ShowDegreesHint => showDegreesHint;
    public float LastAngle { get; private set; }

    public void UpdateVisuals(float angle, float percentValue, float distance)
    {
        ReadRemote();
        if (content is not null && content.ActiveSelf != showDegreesHint) content.SetActive(showDegreesHint);
        if (!showDegreesHint) return;

        float s = distanceScale.Evaluate(distance);
        Transform.LocalScale = new Vector3(s, s, s);
        if (percentText is not null) percentText.Value = HintTexts.Percent(Mathf.RoundToInt(percentValue * 100f));

        float a = angle + 180f;
        if (a > 180f)
        {
            a = 360f - a;
            Turn(-a);
            if (circle is not null) circle.LocalScale = new Vector3(-1, 1, 1);
        }
        else
        {
            Turn(a);
            if (circle is not null) circle.LocalScale = Vector3.One;
        }
        LastAngle = a;
        if (angleText is not null) angleText.Value = HintTexts.Degrees(MathF.Abs(a));
        if (arc is not null)
        {
            float m = radiansMultiplier != 0f && float.IsFinite(radiansMultiplier) ? radiansMultiplier : MathF.PI;
            arc.Material.CutOff = 1f - a * MathF.PI / 180f / m;
        }
    }

    public void InitElement(LevelBase level) => ReadRemote();

    public void ResetElement() => copyMarker?.GameObject.SetActive(false);

    /// <summary>The run starts: freeze the last aim.</summary>
    public void StartElement()
    {
        if (copyMarker is null || !showDegreesHint) return;
        if (line is not null) copyMarker.Rotation = line.Rotation;
        copyMarker.LocalScale = Transform.LocalScale;
        copyMarker.GameObject.SetActive(true);
    }

    public void StopElement() { }
    public void UpdateTime(float time) { }

    protected override void OnDestroy()
    {
        if (waitingFor is not null) waitingFor.RemoteConfigReady -= OnRemoteReady;
    }

    private void Turn(float a)
    {
        if (line is not null) line.LocalRotation = VectorMath.Euler(0, a, 0);
        if (label is not null) label.LocalRotation = VectorMath.Euler(0, a / 2f, 0);
    }

    /// <summary>The remote value is read once, when the remote configuration is ready.</summary>
    private void ReadRemote()
    {
        if (readRemote || waitingFor is not null) return;
        var source = IRemoteValueSource.Current;
        if (source is null) return;
        if (!source.IsReady)
        {
            waitingFor = source;
            source.RemoteConfigReady += OnRemoteReady;
            return;
        }
        readRemote = true;
        source.GetRemoteValue(ShowDegreesHintKey, ref showDegreesHint);
    }

    private void OnRemoteReady()
    {
        if (waitingFor is not null) waitingFor.RemoteConfigReady -= OnRemoteReady;
        waitingFor = null;
        ReadRemote();
    }
}
