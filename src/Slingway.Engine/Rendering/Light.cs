namespace Slingway.Engine.Rendering;

/// <summary>
/// A light shining along its object's forward axis. The renderer uses the first enabled directional light it finds
/// (highest <see cref="Intensity"/> wins when there are several); without one, surfaces get ambient light only.
/// </summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    protected override void OnEnable() => Engine.Rendering.Register(this);
    protected override void OnDisable() => Engine.Rendering.Unregister(this);
}
