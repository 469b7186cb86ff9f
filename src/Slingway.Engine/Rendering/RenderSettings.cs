namespace Slingway.Engine.Rendering;

/// <summary>
/// Scene-wide look of one engine: linear fog and the ambient light. Cameras read these as they render, so a
/// camera's pre-render handler may swap them for its own view and put them back after.
/// </summary>
public sealed class RenderSettings
{
    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);
    public float FogStartDistance { get; set; }
    public float FogEndDistance { get; set; } = 300f;
    public Color AmbientLight { get; set; } = new(0.4f, 0.4f, 0.4f);

    internal FogSettings FogSnapshot() => new(Fog, FogColor, FogStartDistance, FogEndDistance);
}
