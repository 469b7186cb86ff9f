using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Input;

namespace Slingway.Game.Core.States;

/// <summary>Raises <see cref="OnBackClicked"/> when the back key (escape) goes down. It changes no state itself.</summary>
public sealed class GameControllerInputManager : Component
{
    public static event Action? OnBackClicked
    {
        add => BackListeners.Handlers += value;
        remove => BackListeners.Handlers -= value;
    }

    private static BackKeyListeners BackListeners => Registry.GetOrCreate(() => new BackKeyListeners());

    protected override void Update()
    {
        if (!Engine.Input.BackPressed)
            return;
        // Each listener on its own: one that throws must not keep the back key from the others.
        Listeners.Raise(BackListeners.Handlers, "Back key listener", EngineLog.Exception);
    }

    private sealed class BackKeyListeners
    {
        public Action? Handlers;
    }
}
