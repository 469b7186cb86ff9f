using Slingway.Engine;

namespace Slingway.Game.Progression;

/// <summary>An on-screen counter of one currency; the coin flights aim at the view registered for their currency.</summary>
public interface ICurrencyView
{
    CurrencyType Type { get; }

    /// <summary>What a flight aims at (the amount's label); null when the view has nothing on screen to aim at.</summary>
    Transform? Label => null;
}
