/*
 * Picks the rig that elements move: a registered one wins, otherwise the current CameraHolder is
 * wrapped in an adapter, and with neither the result is null.
 */
using Slingway.Engine;
using Slingway.Game.Gameplay.Cameras;

namespace Slingway.Game.Gameplay.Elements;

/// <summary>The camera rig the level elements move: one registered here, else the scene's <see cref="CameraHolder"/>.</summary>
public static class ElementCamera
{
    private sealed class Adapter
    {
        public CameraHolderElementCamera? Camera;
    }

    public static IElementCamera? Current
    {
        get
        {
            if (Registry.Get<IElementCamera>() is { } registered) return registered;
            if (CameraHolder.INSTANCE is not { } holder) return null;
            var adapter = Registry.GetOrCreate(() => new Adapter());
            // The wrapper is reused while the holder stays the same object; a different holder
            // gets a new one.
            if (adapter.Camera is null || !ReferenceEquals(adapter.Camera.Holder, holder)) adapter.Camera = new CameraHolderElementCamera(holder);
            return adapter.Camera;
        }
    }

    public static void Register(IElementCamera camera) => Registry.Set(camera);

    public static void Unregister(IElementCamera camera) => Registry.Remove(camera);
}
