using System.Numerics;

namespace Slingway.Engine.UI;

/// <summary>A vertex of UI geometry: a position in element space (y down), a texture coordinate (top-left origin) and a colour.</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv, Color Color);
