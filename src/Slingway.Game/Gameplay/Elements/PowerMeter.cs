/*
 * Turns a car's hit into a reading from 0 to 1, moves the indicator and button to it, collects
 * gems and then ends the run. InitElement lays out the gems; a contact or the sensor leads to Hit,
 * which latches hitted, sets winPercentage and starts the tweens. UpdateTime then keeps its own
 * clock, apart from the tweens, to collect gems and schedule SetGameOver. ResetElement cancels all
 * of this and also runs at each start.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Physics;
using Slingway.Engine.Tweening;
using Slingway.Game.Core.States;
using Slingway.Game.Core.Utilities;
using Slingway.Game.Progression;
using Slingway.Game.Gameplay.Roads;

namespace Slingway.Game.Gameplay.Elements;

/// <summary>
/// A meter the car ends its run on: the harder the hit (against the launch speed), the further the indicator runs
/// up the scale, collecting the gems it passes; then the run ends with results.
/// </summary>
public sealed class PowerMeter : Component, ILevelElement
{
    public ContentEvent onHit = new();
    public float duration = 2f;
    public float cameraDuration = 1f;
    public float outDuration = 1f;
    public Ease ease = Ease.OutCubic;
    public Transform? indicator;
    public Transform? startIndicator;
    public Transform? endIndicator;
    public Transform? button;
    public Transform? buttonStart;
    public Transform? buttonEnd;
    public Vector3 gemIndicatorOffset;
    /// <summary>The gem copied onto the scale (kept hidden itself).</summary>
    public GameObject? gemOrigin;
    public Transform? cameraTransform;
    /// <summary>
    /// An optional volume just in front of the pad: the car entering it counts as the hit, so a fast hit the physics
    /// resolved without reporting a contact still reads.
    /// </summary>
    public PhysicsTrigger? sensor;

    private readonly List<PowerMeterGem> gems = new();
    private Sequence animation;
    private Tween ending;

    public bool hitted { get; private set; }
    public bool isPlaying { get; private set; }
    public float playTimeCounter { get; private set; }
    public float winPercentage { get; private set; }
    public IReadOnlyList<PowerMeterGem> Gems => gems;

    public void InitElement(LevelBase level)
    {
        // Gems already laid out are kept, so a second call does not add duplicates.
        if (gems.Count > 0 || gemOrigin is null || startIndicator is null || endIndicator is null) return;
        gemOrigin.SetActive(false);
        int n = WorldsConfigs.Instance.CurrentLevel?.PowerMeterGems ?? 0;
        for (int i = 1; i <= n; i++)
        {
            // Counting from 1 leaves the start of the scale empty: four gems sit at 0.25, 0.5,
            // 0.75 and 1.
            float f = (float)i / n;
            var copy = Engine.Instantiate(gemOrigin, startIndicator);
            copy.SetActive(true);
            var t = copy.Transform;
            t.SetPositionAndRotation(Vector3.Lerp(startIndicator.Position, endIndicator.Position, f),
                Quaternion.Slerp(startIndicator.Rotation, endIndicator.Rotation, f));
            // The copy is a child of startIndicator, so a local scale of one matches the start and
            // the ratio of world scales matches the end. With scales 2 and 3, the gem at 0.5 gets
            // 1.25.
            t.LocalScale = Vector3.Lerp(Vector3.One, Divide(endIndicator.LossyScale, startIndicator.LossyScale), f);
            // Applied last, because the offset is measured in the gem's own turned and scaled
            // space.
            t.Position = t.TransformPoint(gemIndicatorOffset);
            var gem = copy.GetComponent<PowerMeterGem>() ?? copy.AddComponent<PowerMeterGem>();
            gem.percentage = f;
            gems.Add(gem);
        }
    }

    /// <summary>
    /// A zero divisor gives 1 for that axis instead of an infinite or undefined scale.
    /// </summary>
    private static Vector3 Divide(Vector3 a, Vector3 b) =>
        new(b.X != 0f ? a.X / b.X : 1f, b.Y != 0f ? a.Y / b.Y : 1f, b.Z != 0f ? a.Z / b.Z : 1f);

    protected override void Awake()
    {
        if (sensor is not null) sensor.Entered += OnSensorEnter;
    }

    private void OnSensorEnter(Collider other)
    {
        // The sensor has no contact to read a relative speed from, so the car's own speed is used.
        if (!hitted && BallTrigger.FindBall(other) is { isReleased: true } car) Hit(car, car.Body.Velocity.Length());
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (hitted || BallTrigger.FindBall(collision.Collider) is not { } car) return;
        Hit(car, collision.RelativeVelocity.Length());
    }

    /// <summary>The car hit the meter at <paramref name="speed"/>.</summary>
    public void Hit(PlayerBall car, float speed)
    {
        if (hitted) return;
        hitted = true;
        GameController.Instance?.SetGameState(GameState.POWER_METER);
        if (cameraTransform is not null) ElementCamera.Current?.MoveTo(cameraTransform.Position, cameraTransform.Rotation, cameraDuration);
        float launch = car.ReleasedVelocity.Length();
        // A launch at 20 and a hit at 15 read 0.75, and a hit faster than the launch reads 1. A
        // launch speed near zero gives 0 rather than a division by almost nothing.
        winPercentage = launch > 1e-3f ? Math.Clamp(speed / launch, 0f, 1f) : 0f;
        if (launch <= 1e-3f) EngineLog.Warning($"PowerMeter '{Name}': the car hit it without a launch speed");

        var tweens = Engine.Tweens;
        animation = tweens.Sequence();
        if (indicator is not null && startIndicator is not null && endIndicator is not null)
        {
            animation.Join(indicator.TweenPosition(Vector3.Lerp(startIndicator.Position, endIndicator.Position, winPercentage), duration))
                .Join(indicator.TweenRotation(Quaternion.Slerp(startIndicator.Rotation, endIndicator.Rotation, winPercentage), duration).SetEase(ease))
                .Join(indicator.TweenScale(Vector3.Lerp(startIndicator.LocalScale, endIndicator.LocalScale, winPercentage), duration));
        }
        if (button is not null && buttonStart is not null && buttonEnd is not null)
        {
            // The button goes in ten times faster than the indicator runs: 0.2 seconds at the
            // default duration.
            float d = duration / 10f;
            animation.Join(button.TweenPosition(Vector3.Lerp(buttonStart.Position, buttonEnd.Position, winPercentage), d))
                .Join(button.TweenRotation(Quaternion.Slerp(buttonStart.Rotation, buttonEnd.Rotation, winPercentage), d).SetEase(ease));
        }
        animation.SetLink(GameObject);
        playTimeCounter = 0f;
        isPlaying = true;
        onHit.Invoke(this);
    }

    public void UpdateTime(float time)
    {
        if (!isPlaying) return;
        playTimeCounter += time;
        // The reading grows evenly with time up to winPercentage: with 0.75 and a duration of 2,
        // it is 0.375 after one second. A zero duration jumps straight to the final value.
        float reading = duration > 0f ? Math.Min(playTimeCounter / duration, 1f) * winPercentage : winPercentage;
        foreach (var g in gems)
            if (g.percentage < reading) g.Collect();
        // By the time this lets the end through, the loop above has run with the full reading.
        // Clearing isPlaying then makes sure the ending is scheduled once.
        if (playTimeCounter <= duration) return;
        isPlaying = false;
        ending = Engine.Tweens.DelayedCall(outDuration, SetGameOver).SetLink(GameObject);
    }

    /// <summary>Ends the run with results.</summary>
    public void SetGameOver()
    {
        if (hitted) PlayerBall.Current?.ForceGameOver(1f, true);
    }

    public void ResetElement()
    {
        // Both go first: a live animation would pull the indicator off its start again, and a
        // pending ending could fire after a new hit.
        animation.Kill();
        ending.Kill();
        if (indicator is not null && startIndicator is not null) Place(indicator, startIndicator);
        if (button is not null && buttonStart is not null) Place(button, buttonStart);
        hitted = isPlaying = false;
        playTimeCounter = winPercentage = 0f;
        foreach (var g in gems) g.ResetGem();
    }

    private static void Place(Transform t, Transform at)
    {
        t.SetPositionAndRotation(at.Position, at.Rotation);
        t.LocalScale = at.LocalScale;
    }

    /// <summary>Every run starts with the meter at rest, a retry included.</summary>
    public void StartElement() => ResetElement();
    public void StopElement() { }
}
