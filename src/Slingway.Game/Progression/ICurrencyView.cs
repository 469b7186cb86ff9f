namespace Slingway.Game.Progression;

/// <summary>An on-screen counter of one currency; the coin flights aim at the view registered for their currency.</summary>
public interface ICurrencyView
{
    CurrencyType Type { get; }
}
