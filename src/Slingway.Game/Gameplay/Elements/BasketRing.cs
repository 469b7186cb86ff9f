/*
 * Keeps the ring's bodies frozen between runs and lets them move during one. InitElement has to
 * come first: it records each body's local pose and kinematic flag, which ResetElement and
 * StartElement then restore from.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Physics;

namespace Slingway.Game.Gameplay.Elements;

/// <summary>
/// The finish hoop's ring: sized by the current chunk, hidden in special chunks, its loose parts put back in place at
/// every level reset and free to fall once a run starts.
/// </summary>
public sealed class BasketRing : Component, ILevelElement
{
    public GameObject? ringContent;

    private readonly List<Rigidbody> bodies = new();
    /// <summary>
    /// Runs parallel to bodies: entry i belongs to body i.
    /// </summary>
    private readonly List<(Vector3 Position, Quaternion Rotation, bool Kinematic)> saved = new();
    private Vector3 contentScale = Vector3.One;

    public IReadOnlyList<Rigidbody> Bodies => bodies;

    public void InitElement(LevelBase level)
    {
        // Once bodies are found, a second call must not record poses or a scale that a run or
        // reset has already changed.
        if (bodies.Count > 0) return;
        GameObject.GetComponentsInChildren(bodies, includeInactive: true);
        foreach (var b in bodies) saved.Add((b.Transform.LocalPosition, b.Transform.LocalRotation, b.IsKinematic));
        if (ringContent is not null) contentScale = ringContent.Transform.LocalScale;
    }

    public void ResetElement()
    {
        var chunk = LevelChunk.CurrentChunk;
        if (ringContent is not null)
        {
            // Scales from the recorded size, not the current one, so resets do not add up: 2 with
            // a RingScale of 1.5 gives 3 each time. Without a chunk the factor is 1 and the ring
            // is shown.
            ringContent.Transform.LocalScale = contentScale * (chunk?.RingScale ?? 1f);
            ringContent.SetActive(chunk is not { IsSpecialChunk: true });
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            // Motion is cleared while the body is still dynamic, so the last run's speed is not
            // carried into the next.
            if (!b.IsKinematic)
            {
                b.Velocity = Vector3.Zero;
                b.AngularVelocity = Vector3.Zero;
            }
            b.IsKinematic = true;
            b.Transform.LocalPosition = saved[i].Position;
            b.Transform.LocalRotation = saved[i].Rotation;
        }
    }

    public void StartElement()
    {
        for (int i = 0; i < bodies.Count; i++) bodies[i].IsKinematic = saved[i].Kinematic;
    }

    public void StopElement() { }
    public void UpdateTime(float time) { }
}
