using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Animation;
using Slingway.Engine.Physics;
using Slingway.Engine.Rendering;

namespace Slingway.Game.Gameplay;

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

    public bool bouncedBad { get; private set; }

    /// <summary>The power of the last bounce.</summary>
    public float LastPower { get; private set; }

    protected override void OnCollisionEnter(Collision collision)
    {
        var body = collision.Rigidbody;
        if (body is null || body.GetComponent<CameraRigidBodyTarget>() is null) return;
        var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : body.Position;
        Bounce(body, point);
    }

    /// <summary>A bounce of <paramref name="body"/> that touched down at <paramref name="contact"/>.</summary>
    public void Bounce(Rigidbody body, Vector3 contact)
    {
        onTriggered.Invoke(this);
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
    }

    public override void StopElement() => bouncedBad = false;

    public override void ResetElement()
    {
        bouncedBad = false;
        onReseted.Invoke(this);
    }
}
