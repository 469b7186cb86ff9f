using Slingway.Engine;
using Slingway.Engine.Input;

namespace Slingway.Game.Core.States;

/// <summary>Raises <see cref="OnBackClicked"/> when the back key (escape) goes down. It changes no state itself.</summary>
public sealed class GameControllerInputManager : Component
{
    public static event Action? OnBackClicked
    {
        add => Listeners.Handlers += value;
        remove => Listeners.Handlers -= value;
    }

    private static BackListeners Listeners => Registry.GetOrCreate(() => new BackListeners());

    protected override void Update()
    {
        if (!Engine.Input.BackPressed)
            return;
        // Each listener on its own: one that throws must not keep the back key from the others.
        foreach (var listener in Delegate.EnumerateInvocationList(Listeners.Handlers))
        {
            try { listener(); }
            catch (Exception e) { Slingway.Engine.Diagnostics.EngineLog.Exception("Back key listener", e); }
        }
    }

    private sealed class BackListeners
    {
        public Action? Handlers;
    }
}
