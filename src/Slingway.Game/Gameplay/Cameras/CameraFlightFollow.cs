using System.Numerics;
using Slingway.Engine;
using Slingway.Game.Core.States;
using Slingway.Game.Gameplay.Slingshot;

namespace Slingway.Game.Gameplay.Cameras;

/// <summary>
/// Follows the flying car on every physics step, on the rig it sits on: the camera turns towards the body that
/// <see cref="CameraFollow"/> names while tracking is allowed, and the rig moves after it at the chunk's speed. While
/// aiming, the camera eases back to its authored rotation.
/// </summary>
public sealed class CameraFlightFollow : Component
{
    public float returnCamSpeed = 5f;

    private CameraHolder? holder;
    private bool wasTracking;
    private float camSpeed;

    private MetaTrigger? hoop;

    protected override void Awake() => holder = GetComponent<CameraHolder>();

    protected override void Start()
    {
        // Following stops once the hoop has decided the run; the next launch allows it again.
        hoop = MetaTrigger.Instance;
        if (hoop is null) return;
        hoop.onCompletedStarted += CameraFollow.StopTracking;
        hoop.onMissed += CameraFollow.StopTracking;
    }

    protected override void OnDestroy()
    {
        if (hoop is null) return;
        hoop.onCompletedStarted -= CameraFollow.StopTracking;
        hoop.onMissed -= CameraFollow.StopTracking;
    }

    protected override void FixedUpdate()
    {
        holder ??= GetComponent<CameraHolder>();
        var cam = holder?.MainCamera;
        if (holder is null || cam is null) return;
        float dt = Engine.Time.FixedDeltaTime;
        var chunk = LevelChunk.CurrentChunk;
        // Allowed by the launch, and only in the states the input manager tracks in (the flight).
        bool tracking = CameraFollow.TrackingAllowed && (PlayerInputManager.Instance?.CanTrack ?? true);
        // The follow speed is the chunk's as the run starts.
        if (tracking && !wasTracking) camSpeed = chunk?.CameraBallTrackSpeed ?? 0f;
        wasTracking = tracking;

        var target = CameraFollow.Target;
        if (tracking && target is not null)
        {
            var centre = target.WorldCenterOfMass;
            var look = centre - cam.Transform.Position;
            if (look.LengthSquared() > 1e-6f)
            {
                float f = Math.Clamp(dt * (chunk?.CamLookAtSpeed ?? 5f), 0f, 1f);
                var wanted = VectorMath.LookRotation(look);
                cam.Transform.Rotation = Nlerp(cam.Transform.Rotation, wanted, f);
            }
            if (camSpeed > 0f)
            {
                var rig = holder.Transform;
                rig.Position = Vector3.Lerp(rig.Position, centre, Math.Clamp(dt * camSpeed, 0f, 1f));
            }
            return;
        }
        if (GameController.Instance?.CurrentGameState == GameState.SLING_SHOT)
        {
            float f = Math.Clamp(dt * returnCamSpeed * 2f, 0f, 1f);
            cam.Transform.LocalRotation = Nlerp(cam.Transform.LocalRotation, holder.InitialCameraRotation, f);
        }
    }

    private static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        if (Quaternion.Dot(a, b) < 0f) b = -b;
        return Quaternion.Normalize(Quaternion.Lerp(a, b, t));
    }
}
