using Slingway.Engine;

namespace Slingway.Game.Core.Utilities;

/// <summary>
/// A component of which one instance is in use: the registered one, else the first found in the loaded scenes.
/// A second instance that awakes while one is registered destroys its own object.
/// </summary>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>
{
    public static T? Instance
    {
        get
        {
            var registered = Registry.Get<T>();
            if (registered is not null && !registered.IsDestroyed)
                return registered;
            var found = EngineAccess.Current?.FindObjectOfType<T>();
            if (found is not null)
                Registry.Set(found);
            return found;
        }
    }

    public static bool InstanceExists => Registry.Get<T>() is { IsDestroyed: false };

    protected override void Awake()
    {
        var registered = Registry.Get<T>();
        if (registered is not null && !ReferenceEquals(registered, this) && !registered.IsDestroyed)
        {
            GameObject.Destroy();
            return;
        }
        Registry.Set((T)this);
    }

    protected override void OnDestroy() => Registry.Remove((T)this);
}
