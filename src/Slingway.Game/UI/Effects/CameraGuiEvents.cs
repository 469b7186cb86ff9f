namespace Slingway.Game.UI.Effects;

/// <summary>The class-wide notifications of the GUI cameras, kept in the registry so a reset starts without listeners.</summary>
internal sealed class CameraGuiEvents
{
    public Action? CameraInitialized;

    public static CameraGuiEvents Current => Slingway.Engine.Registry.GetOrCreate(() => new CameraGuiEvents());
}
