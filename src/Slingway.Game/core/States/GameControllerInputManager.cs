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
        if (Engine.Input.BackPressed)
            Listeners.Handlers?.Invoke();
    }

    private sealed class BackListeners
    {
        public Action? Handlers;
    }
}
