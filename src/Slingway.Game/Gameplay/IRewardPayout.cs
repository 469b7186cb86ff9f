using System.Numerics;
using Slingway.Engine;
using Slingway.Game.Progression;

namespace Slingway.Game.Gameplay;

/// <summary>Pays a reward into the wallet. The results screen registers a coin-flight animation that pays at once and
/// animates after; without one the coins are paid directly.</summary>
public interface IRewardPayout
{
    void PayPlayerCoins(Vector3 fromScreenPosition, int amount);

    public static IRewardPayout Current => Registry.Get<IRewardPayout>() ?? Direct;

    /// <summary>Straight into the wallet, with no animation.</summary>
    public static IRewardPayout Direct { get; } = new DirectPayout();

    private sealed class DirectPayout : IRewardPayout
    {
        public void PayPlayerCoins(Vector3 fromScreenPosition, int amount)
        {
            var wallet = Currency.GetCurrency(CurrencyType.PLAYER_COINS);
            wallet.Amount = wallet.Amount + amount;
        }
    }
}
