using Slingway.Engine;
using Slingway.Engine.Rendering;
using Slingway.Engine.UI;

namespace Slingway.Game.UI.Shop;

/// <summary>
/// While the opaque page it watches is fully shown and spans the whole window, the cameras drawing the scene under it
/// (every camera that draws to the window) draw nothing: the page hides all of it, and a phone's fill rate is better
/// spent on the page's own stand. Their layers come back as the page starts to leave, or when this is disabled.
/// </summary>
public sealed class CoveredSceneCameras : Component
{
    public UiAnimation? page;

    private readonly List<Camera> cameras = new();
    private readonly List<(Camera Camera, int Mask)> muted = new();

    public bool IsCovering => muted.Count > 0;

    protected override void LateUpdate()
    {
        bool cover = page is { IsShowed: true, IsAnimating: false, IsDestroyed: false } && page.GameObject.ActiveInHierarchy && CoversWindow(page);
        if (cover && muted.Count == 0) Mute();
        else if (!cover && muted.Count > 0) Restore();
    }

    /// <summary>Whether the page spans the whole window (a host that slides it aside uncovers the scene at once).</summary>
    private bool CoversWindow(UiAnimation shown)
    {
        var rect = shown.GetComponent<RectTransform>();
        if (rect is null) return false;
        var screen = Engine.Screen;
        var r = rect.GetWindowRect(screen.Height);
        return r.XMin <= 0.5f && r.YMin <= 0.5f && r.XMax >= screen.Width - 0.5f && r.YMax >= screen.Height - 0.5f;
    }

    private void Mute()
    {
        cameras.Clear();
        Engine.Rendering.GetCameras(cameras);
        foreach (var camera in cameras)
        {
            if (camera.TargetTexture is not null || !camera.IsActiveAndEnabled || camera.CullingMask == 0) continue;
            muted.Add((camera, camera.CullingMask));
            camera.CullingMask = 0;
        }
        cameras.Clear();
    }

    private void Restore()
    {
        foreach (var (camera, mask) in muted)
            if (!camera.IsDestroyed && camera.CullingMask == 0) camera.CullingMask = mask;
        muted.Clear();
    }

    protected override void OnDisable() => Restore();

    protected override void OnDestroy() => Restore();
}
