using Slingway.Engine;
using Slingway.Engine.Rendering;

namespace Slingway.Game.Gameplay.Cameras;

/// <summary>The level scene's own fog and ambient light, applied to the renderer when the scene is built.</summary>
public sealed class SceneFog : Component
{
    public bool fog = true;
    public Color fogColor = new(0.62f, 0.8f, 0.95f);
    public float fogStart = 30f;
    public float fogEnd = 140f;
    public Color ambientLight = new(0.5f, 0.52f, 0.56f);

    protected override void Awake()
    {
        var s = Engine.Rendering.RenderSettings;
        s.Fog = fog;
        s.FogColor = fogColor;
        s.FogStartDistance = fogStart;
        s.FogEndDistance = Math.Max(fogEnd, fogStart + 0.01f);
        s.AmbientLight = ambientLight;
    }
}
