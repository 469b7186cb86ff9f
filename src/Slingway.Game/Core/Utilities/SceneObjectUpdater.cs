using Slingway.Engine;
using Slingway.Engine.Diagnostics;

namespace Slingway.Game.Core.Utilities;

/// <summary>A persistent object that raises <see cref="OnUpdate"/> every frame for code that is not a component.</summary>
public sealed class SceneObjectUpdater : Component
{
    public const string ObjectName = "[SceneObjectUpdater]";

    public event Action? OnUpdate;

    public static SceneObjectUpdater Instance
    {
        get
        {
            var registered = Registry.Get<SceneObjectUpdater>();
            if (registered is not null && !registered.IsDestroyed)
                return registered;
            var host = EngineAccess.Require().CreateObject(ObjectName);
            host.DontDestroyOnLoad();
            var updater = host.AddComponent<SceneObjectUpdater>();
            Registry.Set(updater);
            return updater;
        }
    }

    protected override void Update()
    {
        // Each listener on its own: one that throws must not silence the others for the frame.
        Listeners.Raise(OnUpdate, "SceneObjectUpdater listener", EngineLog.Exception);
    }

    protected override void OnDestroy() => Registry.Remove(this);
}
