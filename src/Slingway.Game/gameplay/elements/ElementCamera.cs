using Slingway.Engine;

namespace Slingway.Game.Gameplay;

/// <summary>The camera rig the level elements move, when the scene has one.</summary>
public static class ElementCamera
{
    public static IElementCamera? Current => Registry.Get<IElementCamera>();

    public static void Register(IElementCamera camera) => Registry.Set(camera);

    public static void Unregister(IElementCamera camera)
    {
        Registry.Remove(camera);
    }
}
