namespace Slingway.Engine.Rendering;

/// <summary>Linear fog: fully clear up to <see cref="Start"/>, fully <see cref="Color"/> from <see cref="End"/> on.</summary>
public record struct FogSettings(bool Enabled, Color Color, float Start, float End);
