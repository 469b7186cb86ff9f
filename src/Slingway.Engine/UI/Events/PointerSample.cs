using System.Numerics;

namespace Slingway.Engine.UI.Events;

/// <summary>The state of one pointer at one moment: where it is in window pixels (top-left origin) and whether it is held.</summary>
/// <param name="Scroll">Wheel movement since the last sample, in notches (positive is away from the user).</param>
public readonly record struct PointerSample(int PointerId, Vector2 Position, bool Pressed, Vector2 Scroll = default);
