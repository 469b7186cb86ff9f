using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Rendering;
using Slingway.Engine.Physics;
using Slingway.Engine.Tweening;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.Gameplay.Cameras;

/// <summary>
/// The camera path of a level's entry and exit transition: from <see cref="inCam"/> down to the slingshot with the fog
/// clearing, and from the car out to <see cref="outCam"/> with the fog closing in.
/// </summary>
public sealed class RealityCamPos : Component
{
    public Transform? inCam;
    public Transform? outCam;
    /// <summary>A marker put on the ground under the car when the transition out starts.</summary>
    public Transform? content;
    public float realityFogStart = 2f;
    public float realityFogEnd = 12f;

    private bool originRead;
    private float originFogStart, originFogEnd;
    private bool fogAnimating;
    private float fogElapsed, fogDuration, fogFromStart, fogFromEnd, fogToStart, fogToEnd;

    public float originFogStartDistance { get { ReadOrigin(); return originFogStart; } }
    public float originFogEndDistance { get { ReadOrigin(); return originFogEnd; } }
    public bool FogAnimating => fogAnimating;

    public static RealityCamPos? Instance => EngineAccess.Current?.FindObjectOfType<RealityCamPos>();

    /// <summary>Fog clears to the scene's own; the rig comes from <see cref="inCam"/> to where the chunk placed it.</summary>
    public void PlayIn(float duration, Action? TransitionInCompleted)
    {
        ReadOrigin();
        AnimateFog(realityFogStart, realityFogEnd, originFogStart, originFogEnd, duration);
        var holder = CameraHolder.INSTANCE;
        if (holder is null || inCam is null)
        {
            TransitionInCompleted?.Invoke();
            return;
        }
        // The chunk set-up has already placed the rig at the slingshot's view: that is where the flight ends.
        var restPos = holder.Transform.LocalPosition;
        var restRot = holder.GetRotation();
        holder.SetScale(inCam.LocalScale);
        holder.AnimateScale(Vector3.One, duration, Ease.InSine, 0f, TransitionInCompleted);
        holder.SetLocalPos(LocalFor(holder, inCam.Position));
        holder.AnimateLocalPos(restPos, duration, Ease.InSine, force: true);
        holder.SetRotation(inCam.Rotation);
        holder.AnimateRotation(restRot, duration, Ease.InSine);
    }

    /// <summary>Fog closes in; the rig flies out to <see cref="outCam"/> and the car stops moving.</summary>
    public void PlayOut(float duration, Action? TransitionOutCompleted)
    {
        ReadOrigin();
        AnimateFog(originFogStart, originFogEnd, realityFogStart, realityFogEnd, duration);
        var car = PlayerBall.Current;
        if (car is not null && content is not null)
        {
            var p = car.Body.Position;
            content.Position = p;
            if (Engine.Physics.Raycast(p + Vector3.UnitY, -Vector3.UnitY, out var hit, 20f, LayerConfig.Instance.groundLayer, QueryTriggerInteraction.Ignore))
                content.Position = hit.Point;
        }
        if (car is not null) car.Body.IsKinematic = true;
        var holder = CameraHolder.INSTANCE;
        if (holder is null || outCam is null)
        {
            TransitionOutCompleted?.Invoke();
            return;
        }
        holder.AnimateScale(outCam.LocalScale, duration, Ease.OutSine, 0f, TransitionOutCompleted);
        holder.AnimateLocalPos(LocalFor(holder, outCam.Position), duration, Ease.OutSine, force: true);
        holder.AnimateRotation(outCam.Rotation, duration, Ease.OutSine);
    }

    /// <summary>Plays the fog only, from the reality distances to the scene's own.</summary>
    public void Play(float duration)
    {
        ReadOrigin();
        AnimateFog(realityFogStart, realityFogEnd, originFogStart, originFogEnd, duration);
    }

    protected override void Update()
    {
        if (!fogAnimating) return;
        fogElapsed += Engine.Time.DeltaTime;
        float progress = fogDuration > 0f ? fogElapsed / fogDuration : 2f;
        float t = Math.Min(progress, 1f);
        var s = Engine.Rendering.RenderSettings;
        s.FogStartDistance = fogFromStart + (fogToStart - fogFromStart) * t;
        s.FogEndDistance = fogFromEnd + (fogToEnd - fogFromEnd) * t;
        if (progress > 1f) fogAnimating = false;
    }

    private void AnimateFog(float fromStart, float fromEnd, float toStart, float toEnd, float duration)
    {
        fogFromStart = fromStart; fogFromEnd = fromEnd; fogToStart = toStart; fogToEnd = toEnd;
        fogDuration = Math.Max(0f, duration);
        fogElapsed = 0f;
        fogAnimating = true;
        var s = Engine.Rendering.RenderSettings;
        s.FogStartDistance = fromStart;
        s.FogEndDistance = fromEnd;
    }

    // Read when first needed, after every object of the scene (its fog included) has woken up.
    private void ReadOrigin()
    {
        if (originRead) return;
        originRead = true;
        var s = Engine.Rendering.RenderSettings;
        originFogStart = s.FogStartDistance;
        originFogEnd = s.FogEndDistance;
    }

    private static Vector3 LocalFor(CameraHolder holder, Vector3 world) =>
        holder.Transform.Parent is { } parent ? parent.InverseTransformPoint(world) : world;
}
