using System.Numerics;

namespace Slingway.Engine.Paths;

/// <summary>
/// Holds a <see cref="BezierPath"/> in the local space of its transform and answers in world space. The world copy
/// is rebuilt when the path or the transform changes, so world distances stay exact under any scale; a still
/// path costs nothing after its first query. In content: <c>{"type":"PathCreator","path":{"anchors":[...]}}</c>.
/// </summary>
public sealed class PathCreator : Component
{
    private BezierPath path = new([Vector3.Zero, new Vector3(0f, 0f, 10f)]);
    private BezierPath? world;
    private BezierPath? worldSource;
    private int worldVersion = -1;
    private Matrix4x4 worldMatrix;

    /// <summary>The path in local space. Edit it freely; the world answers follow.</summary>
    public BezierPath Path
    {
        get => path;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            path = value;
            world = null;
        }
    }

    /// <summary>Raised when the world-space path was rebuilt after the path or the transform changed.</summary>
    public event Action<PathCreator>? PathUpdated;

    /// <summary>The path in world space as of now.</summary>
    public BezierPath WorldPath
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            if (world is null || !ReferenceEquals(worldSource, path) || worldVersion != path.Version || m != worldMatrix)
            {
                world = m.IsIdentity ? path : path.Transformed(m);
                worldSource = path;
                worldVersion = path.Version;
                worldMatrix = m;
                PathUpdated?.Invoke(this);
            }
            return world;
        }
    }

    public float Length => WorldPath.Length;

    public Vector3 GetPointAtTime(float t, EndOfPathInstruction end = EndOfPathInstruction.Loop) => WorldPath.GetPointAtTime(t, end);
    public Vector3 GetTangentAtTime(float t, EndOfPathInstruction end = EndOfPathInstruction.Loop) => WorldPath.GetTangentAtTime(t, end);
    public Vector3 GetNormalAtTime(float t, EndOfPathInstruction end = EndOfPathInstruction.Loop) => WorldPath.GetNormalAtTime(t, end);
    public Quaternion GetRotationAtTime(float t, EndOfPathInstruction end = EndOfPathInstruction.Loop) => WorldPath.GetRotationAtTime(t, end);

    public Vector3 GetPointAtDistance(float d, EndOfPathInstruction end = EndOfPathInstruction.Loop) => WorldPath.GetPointAtDistance(d, end);
    public Vector3 GetTangentAtDistance(float d, EndOfPathInstruction end = EndOfPathInstruction.Loop) => WorldPath.GetTangentAtDistance(d, end);
    public Vector3 GetNormalAtDistance(float d, EndOfPathInstruction end = EndOfPathInstruction.Loop) => WorldPath.GetNormalAtDistance(d, end);
    public Quaternion GetRotationAtDistance(float d, EndOfPathInstruction end = EndOfPathInstruction.Loop) => WorldPath.GetRotationAtDistance(d, end);

    public Vector3 GetClosestPointOnPath(Vector3 worldPosition) => WorldPath.GetClosestPointOnPath(worldPosition);
    public float GetClosestTimeOnPath(Vector3 worldPosition) => WorldPath.GetClosestTimeOnPath(worldPosition);
    public float GetClosestDistanceAlongPath(Vector3 worldPosition) => WorldPath.GetClosestDistanceAlongPath(worldPosition);
}
