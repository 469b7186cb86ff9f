using System.Numerics;

namespace Slingway.Game.Core.Utilities;

/// <summary>A snapshot of a transform: position, rotation and scale in one space.</summary>
public readonly record struct TransformData(Vector3 Position, Quaternion Rotation, Vector3 Scale);
