using System.Numerics;
using Slingway.Engine;

namespace Slingway.Game.Gameplay.Shop;

/// <summary>
/// The "Buy" animation of a car on its stand: the car hops up, turns once and lands with a squash, on unscaled
/// time. <see cref="Started"/> is raised on its first frame and <see cref="Ended"/> on its last, when it also
/// switches itself off. Disabled half-way it simply stops, raising nothing: its owner must not wait for it.
/// </summary>
public sealed class CarBuyAnimation : Component
{
    public const string StateName = "Buy";

    public Transform? target;
    public float duration = 1.6f;
    public float hopHeight = 0.9f;

    private float elapsed;
    private bool started;
    private Vector3 restPosition;
    private Quaternion restRotation;
    private Vector3 restScale;

    public event Action? Started;
    public event Action? Ended;

    public bool IsPlaying { get; private set; }

    /// <summary>Holds the pose where it is (a still of the animation); the events wait with it.</summary>
    public bool Paused { get; set; }

    /// <summary>How far the animation is, 0 to 1.</summary>
    public float Progress => Math.Clamp(elapsed / Math.Max(duration, 0.01f), 0f, 1f);

    /// <summary>Plays the named state; only "Buy" exists.</summary>
    public void Play(string state)
    {
        if (state != StateName || target is null) return;
        Enabled = true;
        restPosition = target.LocalPosition;
        restRotation = target.LocalRotation;
        restScale = target.LocalScale;
        elapsed = 0f;
        started = false;
        IsPlaying = true;
    }

    protected override void Update()
    {
        if (!IsPlaying || target is null) return;
        if (!started)
        {
            started = true;
            Started?.Invoke();
            if (!IsPlaying) return;
        }
        if (Paused) return;
        elapsed += Engine.Time.UnscaledDeltaTime;
        float t = Math.Clamp(elapsed / Math.Max(duration, 0.01f), 0f, 1f);
        Pose(t);
        if (t < 1f) return;
        IsPlaying = false;
        Enabled = false;
        Ended?.Invoke();
    }

    /// <summary>The pose at <paramref name="t"/> of the animation (0 start, 1 end, which is the rest pose).</summary>
    private void Pose(float t)
    {
        // Up and down on a parabola, one turn in the air, a squash on landing.
        float hop = t < 0.8f ? 4f * (t / 0.8f) * (1f - t / 0.8f) : 0f;
        float turn = t < 0.8f ? Smooth(t / 0.8f) * MathF.Tau : 0f;
        float squash = t >= 0.8f ? MathF.Sin((t - 0.8f) / 0.2f * MathF.PI) * 0.18f : 0f;
        target!.LocalPosition = restPosition + new Vector3(0f, hop * hopHeight, 0f);
        target.LocalRotation = restRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
        target.LocalScale = restScale * new Vector3(1f + squash * 0.5f, 1f - squash, 1f + squash * 0.5f);
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);
}
