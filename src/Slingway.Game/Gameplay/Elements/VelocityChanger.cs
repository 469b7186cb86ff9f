using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Physics;

namespace Slingway.Game.Gameplay.Elements;

/// <summary>
/// An element that throws the car onto <see cref="target"/> at <see cref="bounceAngle"/> degrees: the base of the
/// trampoline and the cannon. The throw is the exact ballistic one, scaled up by the body's drag so the damped
/// flight still lands near the target.
/// </summary>
public class VelocityChanger : InteractableObject, ILevelElement
{
    /// <summary>The drag <see cref="GenerateCoins"/> lays coins for: the car's usual drag.</summary>
    public const float CoinLayoutDrag = 0.6f;
    public const int CoinLayoutSteps = 200;

    public Transform? target;
    /// <summary>Parent of the coins laid along the jump.</summary>
    public Transform? coins;
    public float coinGap = 1.5f;
    public float bounceAngle = 70f;
    /// <summary>The coin template <see cref="GenerateCoins"/> lays.</summary>
    public string coinTemplate = "Prefabs/Elements/Coin";

    private bool warnedUnreachable;

    /// <summary>Throws <paramref name="body"/> onto the target with <paramref name="power"/> (1 = the full throw).</summary>
    public void Release(Rigidbody body, float power)
    {
        if (target is null)
        {
            EngineLog.Warning($"{GetType().Name} '{Name}' has no target to throw onto");
            return;
        }
        body.Velocity = LaunchVelocity(body.Position, body.Drag) * power;
    }

    /// <summary>The full throw from <paramref name="from"/> for a body with <paramref name="drag"/>.</summary>
    public Vector3 LaunchVelocity(Vector3 from, float drag)
    {
        if (target is null) return Vector3.Zero;
        float g = Engine.Physics.Gravity.Length();
        if (!Ballistics.TryJumpTo(from, target.Position, bounceAngle, g, out var v))
        {
            if (!warnedUnreachable)
                EngineLog.Warning($"{GetType().Name} '{Name}': target '{target.GameObject.Name}' cannot be reached at {bounceAngle}°; throwing at the easiest angle instead");
            warnedUnreachable = true;
            v = Ballistics.JumpTo(from, target.Position, bounceAngle, g);
        }
        // The drag compensation needs a drag to divide by; without one the plain throw is already exact.
        return drag > 1e-4f ? v / drag : v;
    }

    /// <summary>
    /// An authoring tool: replaces the coins under <see cref="coins"/> with coins along the predicted jump, one every
    /// <see cref="coinGap"/>, stopping short of the target.
    /// </summary>
    public void GenerateCoins()
    {
        if (coins is null || target is null) return;
        for (int i = coins.ChildCount - 1; i >= 0; i--) Engine.DestroyImmediate(coins.GetChild(i).GameObject);
        var from = Transform.Position;
        var physics = Engine.Physics;
        var velocity = Ballistics.JumpTo(from, target.Position, bounceAngle, physics.Gravity.Length()) / CoinLayoutDrag;
        var points = Ballistics.GetPrediction(CoinLayoutDrag, from, velocity, CoinLayoutSteps, physics.Gravity, Engine.Time.FixedDeltaTime);
        var last = from;
        float gap = MathF.Max(0.05f, coinGap);
        foreach (var p in points)
        {
            if (Vector3.Distance(p, target.Position) < gap) break;
            if (Vector3.Distance(p, last) <= gap) continue;
            var coin = Engine.Instantiate(coinTemplate, coins);
            if (coin is null) return;
            coin.Transform.SetPositionAndRotation(p, Quaternion.Identity);
            last = p;
        }
    }

    public virtual void InitElement(LevelBase level) { }
    public virtual void ResetElement() { }
    public virtual void StartElement() { }
    public virtual void StopElement() { }
    public virtual void UpdateTime(float time) { }
}
