using Slingway.Engine;

namespace Slingway.Game.Progression;

/// <summary>Told whenever the cars' bonus sums may have changed (a car bought, equipped or given): whatever shows a
/// bonus reads <see cref="ICarBonusSource.Current"/> again.</summary>
public static class CarBonusEvents
{
    public static event Action? Changed
    {
        add => State.Handlers += value;
        remove => State.Handlers -= value;
    }

    public static void Raise() => State.Handlers?.Invoke();

    private static Holder State => Registry.GetOrCreate(static () => new Holder());

    private sealed class Holder
    {
        public Action? Handlers;
    }
}
