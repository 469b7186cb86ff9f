using Slingway.Engine;

namespace Slingway.Game.Core.Utilities;

/// <summary>
/// A component of which one instance is in use: the registered one, else the first found in the loaded scenes
/// (<see cref="SceneLookup"/> says which count). A second instance that awakes while a live one is registered
/// destroys its own object.
/// </summary>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>
{
    public static T? Instance => SceneLookup.Find<T>();

    public static bool InstanceExists => SceneLookup.Registered<T>() is not null;

    protected override void Awake()
    {
        var registered = SceneLookup.Registered<T>();
        if (registered is not null && !ReferenceEquals(registered, this))
        {
            GameObject.Destroy();
            return;
        }
        Registry.Set((T)this);
    }

    protected override void OnDestroy() => SceneLookup.Forget((T)this);
}
