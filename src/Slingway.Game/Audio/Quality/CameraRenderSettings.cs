using Slingway.Engine;
using Slingway.Engine.Rendering;

namespace Slingway.Game.Audio.Quality;

/// <summary>
/// Fog and ambient light of one camera's view: applied just before the camera on the same object renders and put back
/// just after, so every other camera renders with the scene's own settings.
/// </summary>
public sealed class CameraRenderSettings : Component
{
    public bool fogEnabled;
    public Color fogColor = Color.White;
    public float fogStartDistance;
    public float fogEndDistance = 50f;
    public Color ambientLight = new(0.5f, 0.5f, 0.5f);

    private bool savedFog;
    private Color savedFogColor;
    private float savedFogStart;
    private float savedFogEnd;
    private Color savedAmbient;
    private bool dirty;
    private Camera? camera;

    protected override void OnEnable()
    {
        camera = GetComponent<Camera>();
        if (camera is null) return;
        camera.PreRender += BeforeRender;
        camera.PostRender += AfterRender;
    }

    protected override void OnDisable()
    {
        if (camera is null) return;
        camera.PreRender -= BeforeRender;
        camera.PostRender -= AfterRender;
        // Disabled between the two (by another camera's handler): the scene gets its own settings back now.
        AfterRender(camera);
        camera = null;
    }

    private void BeforeRender(Camera c)
    {
        if (!IsActiveAndEnabled || !c.IsActiveAndEnabled) return;
        var rs = Engine.Rendering.RenderSettings;
        savedFog = rs.Fog;
        savedFogColor = rs.FogColor;
        savedFogStart = rs.FogStartDistance;
        savedFogEnd = rs.FogEndDistance;
        savedAmbient = rs.AmbientLight;
        rs.Fog = fogEnabled;
        rs.FogColor = fogColor;
        rs.FogStartDistance = fogStartDistance;
        rs.FogEndDistance = fogEndDistance;
        rs.AmbientLight = ambientLight;
        dirty = true;
    }

    private void AfterRender(Camera c)
    {
        if (!dirty) return;
        var rs = Engine.Rendering.RenderSettings;
        rs.Fog = savedFog;
        rs.FogColor = savedFogColor;
        rs.FogStartDistance = savedFogStart;
        rs.FogEndDistance = savedFogEnd;
        rs.AmbientLight = savedAmbient;
        dirty = false;
    }
}
