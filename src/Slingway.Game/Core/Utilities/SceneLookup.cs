using Slingway.Engine;

namespace Slingway.Game.Core.Utilities;

/// <summary>
/// The one lookup behind every "one per scene, found on demand" component (<see cref="SceneSingleton{T}"/>, the level
/// controller, the cameras): the registered instance while it is live, else the first live one on an active object of
/// the loaded scenes, which then becomes the registered one.
/// Live means: neither the component nor its object is destroyed, and its scene is loaded. A disabled component on an
/// active object still counts (a component that wants "the enabled one" registers itself when enabled). A registered
/// instance that is no longer live is dropped from the registry, so nothing keeps reaching a torn-down scene.
/// </summary>
public static class SceneLookup
{
    public static T? Find<T>() where T : Component
    {
        var registered = Registry.Get<T>();
        if (registered is not null)
        {
            if (IsLive(registered)) return registered;
            Registry.Remove(registered);
        }
        var found = EngineAccess.Current?.FindObjectOfType<T>();
        if (found is null || !IsLive(found)) return null;
        Registry.Set(found);
        return found;
    }

    /// <summary>The registered instance while it is live, without searching.</summary>
    public static T? Registered<T>() where T : Component =>
        Registry.Get<T>() is { } registered && IsLive(registered) ? registered : null;

    public static bool IsLive(Component component) =>
        !component.IsDestroyed && component.GameObject is { IsDestroyed: false, Scene.IsLoaded: true };

    /// <summary>Forgets <paramref name="component"/> when it is the registered one.</summary>
    public static void Forget<T>(T component) where T : Component => Registry.Remove(component);
}
