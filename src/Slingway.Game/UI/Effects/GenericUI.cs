using Slingway.Engine;
using Slingway.Engine.Rendering;

namespace Slingway.Game.UI.Effects;

/// <summary>A persistent holder of a <see cref="camera"/> that lines up with each scene's GUI camera: the first instance
/// survives scene loads, a later one removes its own object; whenever a GUI camera is created this one takes its place.</summary>
public sealed class GenericUI : Component
{
    public Camera? camera;

    public static GenericUI? Instance => Registry.Get<GenericUI>() is { IsDestroyed: false } live ? live : null;

    protected override void Awake()
    {
        if (Instance is { } first && !ReferenceEquals(first, this))
        {
            GameObject.Destroy();
            return;
        }
        Registry.Set(this);
        GameObject.DontDestroyOnLoad();
        CameraGuiEvents.Current.CameraInitialized += Follow;
        Follow();
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(Registry.Get<GenericUI>(), this)) return;
        CameraGuiEvents.Current.CameraInitialized -= Follow;
        Registry.Remove(this);
    }

    private void Follow()
    {
        if (camera is null || Slingway.Game.Core.Utilities.SceneLookup.Find<CameraGUI>()?.cameraGUI is not { } gui) return;
        camera.Transform.Position = gui.Transform.Position;
        camera.Transform.Rotation = gui.Transform.Rotation;
    }
}
