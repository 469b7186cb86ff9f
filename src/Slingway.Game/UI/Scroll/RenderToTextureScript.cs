/*
 * Feeds one camera's picture to a list of UI images through a texture this component owns. Start
 * makes the texture and leaves the camera off; StartRender remakes the texture if the size
 * changed, then connects camera and images to it. StopRender disconnects only the camera, so the
 * images keep the texture. With startStopOnEnable set, enabling and disabling the component drives
 * both calls.
 */
using Slingway.Engine;
using Slingway.Engine.Rendering;
using Slingway.Engine.UI;

namespace Slingway.Game.UI.Scroll;

/// <summary>
/// A live preview of a 3D camera in UI images (the car shop's car): the camera draws into a texture of its own
/// while rendering, and every preview image shows that texture. The camera is off while nothing renders.
/// </summary>
public sealed class RenderToTextureScript : Component
{
    public const int DepthBits = 16;

    public bool startStopOnEnable;
    public Camera? previewCamera;
    public List<RawImage> previewTexture = new();
    public ResolutionStruct renderResolution = ResolutionStruct.Default;

    public bool isRendering { get; private set; }
    public bool isStartDone { get; private set; }
    public bool isReady { get; private set; }
    public RenderTexture? previewRender { get; private set; }

    /// <summary>
    /// What the current texture was made for, after raising values below 1; StartRender compares
    /// against it to decide whether to remake.
    /// </summary>
    private ResolutionStruct made;

    protected override void Start()
    {
        // Set before the early return, so it turns true even without a camera, while isReady needs
        // one.
        isStartDone = true;
        if (previewCamera is null || isReady) return;
        Make(renderResolution);
        // A camera that would leave old pictures behind clears to transparent white instead.
        if (previewCamera.ClearMode is CameraClearMode.Nothing or CameraClearMode.DepthOnly)
        {
            previewCamera.ClearMode = CameraClearMode.SolidColor;
            previewCamera.BackgroundColor = new Color(1f, 1f, 1f, 0f);
        }
        previewCamera.Enabled = false;
        isReady = true;
        // An OnEnable that came before isStartDone was set did nothing, so its render is started
        // here.
        if (startStopOnEnable && IsActiveAndEnabled) StartRender();
    }

    private void Make(ResolutionStruct resolution)
    {
        // The old texture is released before its replacement is made, so camera and images must be
        // given the new one afterwards, as StartRender does.
        previewRender?.Release();
        int w = Math.Max(1, resolution.width), h = Math.Max(1, resolution.height);
        previewRender = new RenderTexture(w, h, DepthBits, $"{Name} preview");
        made = resolution with { width = w, height = h, antiAliasing = Math.Max(1, resolution.antiAliasing) };
    }

    public void StartRender() => StartRender(renderResolution.width, renderResolution.height, renderResolution.antiAliasing);

    public void StartRender(int width, int height, int antiAliasing)
    {
        // A call during rendering is ignored, new size included; stop first to change the size.
        if (isRendering || previewCamera is null) return;
        // Start may itself begin rendering at the old renderResolution; the steps below then apply
        // the requested one.
        if (!isReady) Start();
        renderResolution = new ResolutionStruct(width, height, antiAliasing);
        // Uses the same lower limit as Make: a repeated request for width 0 matches the made width
        // of 1 and keeps the texture.
        if (previewRender is null || made.width != Math.Max(1, width) || made.height != Math.Max(1, height) || made.antiAliasing != Math.Max(1, antiAliasing))
            Make(renderResolution);
        previewCamera.TargetTexture = previewRender;
        previewCamera.Enabled = true;
        foreach (var image in previewTexture)
        {
            if (image is null || image.IsDestroyed) continue;
            image.Texture = previewRender;
            image.Enabled = true;
        }
        isRendering = true;
    }

    public void StopRender()
    {
        if (previewCamera is not null)
        {
            previewCamera.TargetTexture = null;
            previewCamera.Enabled = false;
        }
        isRendering = false;
    }

    protected override void OnEnable()
    {
        if (startStopOnEnable && isStartDone) StartRender();
    }

    protected override void OnDisable()
    {
        if (startStopOnEnable && isStartDone) StopRender();
    }

    protected override void OnDestroy()
    {
        // The camera lets go of the texture before it is released.
        StopRender();
        previewRender?.Release();
    }
}
