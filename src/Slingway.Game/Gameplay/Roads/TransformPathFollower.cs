using System.Numerics;
using Slingway.Engine;

namespace Slingway.Game.Gameplay.Roads;

/// <summary>
/// Moves <see cref="target"/> along a line of points (this object, then its descendants in hierarchy order) at
/// <see cref="speed"/> units a second, once, when played; a level reset puts it back at the first point.
/// </summary>
public sealed class TransformPathFollower : Component, ILevelElement
{
    public ContentEvent OnPlay = new();
    public ContentEvent OnStop = new();
    public Transform? target;
    public float speed = 5f;
    /// <summary>Kept for content; the follower times segments by length instead.</summary>
    public float pointReachDistance = 0.1f;
    /// <summary>Start playing when a run starts.</summary>
    public bool playOnStart;

    private readonly List<Transform> points = new();

    public bool isPlaying { get; private set; }
    public int pointIndex { get; private set; }
    public float pathTimeCounter { get; private set; }
    public float pathDuration { get; private set; }
    public IReadOnlyList<Transform> Points => points;

    protected override void Awake() => Collect();

    private void Collect()
    {
        points.Clear();
        points.Add(Transform);
        AddDescendants(Transform);
    }

    private void AddDescendants(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (ReferenceEquals(c, target)) continue;
            points.Add(c);
            AddDescendants(c);
        }
    }

    private float SegmentLength(int i) =>
        i + 1 < points.Count ? Vector3.Distance(points[i].Position, points[i + 1].Position) : 0f;

    public void Play()
    {
        if (isPlaying || points.Count < 2) return;
        pointIndex = 0;
        pathTimeCounter = 0f;
        pathDuration = SegmentLength(0);
        isPlaying = true;
        OnPlay.Invoke(this);
    }

    public void Stop()
    {
        if (!isPlaying) return;
        isPlaying = false;
        pointIndex = 0;
        pathTimeCounter = 0f;
        pathDuration = SegmentLength(0);
        OnStop.Invoke(this);
        if (target is not null && points.Count > 0) target.Position = points[0].Position;
    }

    protected override void Update()
    {
        if (!isPlaying || target is null) return;
        pathTimeCounter += Engine.Time.DeltaTime * MathF.Max(0f, speed);
        // Segments of no length are passed at once rather than divided by.
        while (pathTimeCounter >= pathDuration)
        {
            if (pointIndex + 2 >= points.Count)
            {
                target.Position = points[^1].Position;
                Stop();
                return;
            }
            pathTimeCounter -= pathDuration;
            pointIndex++;
            pathDuration = SegmentLength(pointIndex);
        }
        target.Position = Vector3.Lerp(points[pointIndex].Position, points[pointIndex + 1].Position, pathTimeCounter / pathDuration);
    }

    public void InitElement(LevelBase level) { }
    public void ResetElement() => Stop();
    public void StartElement() { if (playOnStart) Play(); }
    public void StopElement() { }
    public void UpdateTime(float time) { }
}
