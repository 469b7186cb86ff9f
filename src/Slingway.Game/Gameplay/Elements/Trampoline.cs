using System.Numerics;
using Slingway.Engine;
using Slingway.Game.Audio;
using Slingway.Engine.Animation;
using Slingway.Engine.Physics;
using Slingway.Engine.Rendering;
using Slingway.Engine.Tweening;
using Slingway.Game.Gameplay.Roads;

namespace Slingway.Game.Gameplay.Elements;

/// <summary>
/// Throws whatever car lands on it onto its target. A landing near the centre is a good bounce (the full throw);
/// off-centre is a bad one, and once a run bounced badly every later bounce of that run throws at half power.
/// </summary>
public sealed class Trampoline : VelocityChanger
{
    public const float GoodBounce = 0.9f;
    public const float BadBouncePower = 0.5f;

    public ContentEvent onTriggered = new();
    public ContentEvent onReseted = new();
    public Animator? animator;
    public string bounceAnimation = "Bounce";
    /// <summary>Horizontal distance of the landing from the centre → power of the throw.</summary>
    public AnimationCurve distanceMultiplier = AnimationCurve.Linear(0, 1, 2, 0.5f);
    public ParticleSystem? good;
    public ParticleSystem? bad;
    /// <summary>
    /// An optional volume just over the pad: a car coming down into it bounces even when the physics resolved a fast
    /// landing without reporting the contact.
    /// </summary>
    public PhysicsTrigger? sensor;
    /// <summary>Squashed for a moment on each bounce when there is no animator to play.</summary>
    public Transform? pad;

    private const float SameBounceTime = 0.15f;
    private Rigidbody? lastBody;
    private float lastBounceTime = float.NegativeInfinity;

    public bool bouncedBad { get; private set; }

    /// <summary>The power of the last bounce.</summary>
    public float LastPower { get; private set; }

    protected override void OnCollisionEnter(Collision collision)
    {
        var body = collision.Rigidbody;
        if (body is null || body.GetComponent<CameraRigidBodyTarget>() is null) return;
        var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : body.Position;
        if (!IsSameBounce(body)) Bounce(body, point);
    }

    protected override void Awake()
    {
        if (sensor is not null) sensor.Entered += OnSensorEnter;
    }

    private void OnSensorEnter(Collider other)
    {
        var body = other.AttachedRigidbody;
        if (body is null || body.IsKinematic || body.Velocity.Y > 0f || body.GetComponent<CameraRigidBodyTarget>() is null) return;
        if (!IsSameBounce(body)) Bounce(body, body.Position);
    }

    // The sensor and the contact both report one landing: the first of them bounces.
    private bool IsSameBounce(Rigidbody body) =>
        ReferenceEquals(body, lastBody) && Engine.Time.Time - lastBounceTime < SameBounceTime;

    /// <summary>A bounce of <paramref name="body"/> that touched down at <paramref name="contact"/>.</summary>
    public void Bounce(Rigidbody body, Vector3 contact)
    {
        lastBody = body;
        lastBounceTime = Engine.Time.Time;
        onTriggered.Invoke(this);
        GameSounds.PlayAt(GameSoundNames.Trampoline, contact);
        var centre = Transform.Position;
        float distance = new Vector2(contact.X - centre.X, contact.Z - centre.Z).Length();
        float x = distanceMultiplier.Evaluate(distance) * (animator?.Transform.LocalScale.X ?? 1f);
        if (x >= GoodBounce)
        {
            good?.Play();
            x = 1f;
        }
        else
        {
            bad?.Play();
            bouncedBad = true;
        }
        LastPower = bouncedBad ? x * BadBouncePower : x;
        Release(body, LastPower);
        if (animator is not null && animator.HasState(bounceAnimation)) animator.Play(bounceAnimation);
        else if (pad is not null) Squash(pad);
    }

    private Vector3 padScale = new(float.NaN);
    private Sequence squash;

    private void Squash(Transform t)
    {
        if (float.IsNaN(padScale.X)) padScale = t.LocalScale;
        squash.Kill();
        t.LocalScale = padScale;
        squash = Engine.Tweens.Sequence()
            .Append(t.TweenScale(padScale * new Vector3(1.08f, 0.45f, 1.08f), 0.08f).SetEase(Ease.OutQuad))
            .Append(t.TweenScale(padScale, 0.3f).SetEase(Ease.OutBack))
            .SetLink(GameObject);
    }

    public override void StopElement() => bouncedBad = false;

    public override void ResetElement()
    {
        bouncedBad = false;
        onReseted.Invoke(this);
    }
}
