using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Rendering;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.UI.Effects;

/// <summary>The camera the screen-space GUI is drawn with: the one on this object, else the first one below it.
/// Registers itself and raises <see cref="CameraInitialized"/> when created.</summary>
public sealed class CameraGUI : Component
{
    private Camera? camera;

    public MainCanvas? MainCanvas;

    /// <summary>Raised when a GUI camera is created.</summary>
    public static event Action? CameraInitialized
    {
        add => CameraGuiEvents.Current.CameraInitialized += value;
        remove => CameraGuiEvents.Current.CameraInitialized -= value;
    }

    /// <summary>The GUI camera of the scene; null (logged as an error) when there is none.</summary>
    public static CameraGUI? Instance
    {
        get
        {
            var found = SceneLookup.Find<CameraGUI>();
            if (found is null) EngineLog.Error("CameraGUI not found!");
            return found;
        }
    }

    public Camera? cameraGUI => camera ??= GameObject.GetComponent<Camera>() ?? GameObject.GetComponentInChildren<Camera>();

    protected override void Awake()
    {
        Registry.Set(this);
        CameraGuiEvents.Current.CameraInitialized?.Invoke();
    }

    protected override void OnDestroy() => SceneLookup.Forget(this);
}
