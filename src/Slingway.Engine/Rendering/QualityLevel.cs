namespace Slingway.Engine.Rendering;

/// <summary>One named graphics quality level.</summary>
public sealed record QualityLevel(string Name, int AntiAliasing);
