using System.Numerics;

namespace Slingway.Engine.Input;

/// <summary>One contact (finger or the mouse's left button) in one frame; positions in window pixels, top-left origin.</summary>
public readonly record struct Touch(int Id, Vector2 Position, Vector2 Delta, TouchPhase Phase);
