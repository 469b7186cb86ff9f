/*
 * Pays a pickup into a currency once per reset, whether the car's collider entered it or a
 * CollectableHub called Collect directly.
 */
using Slingway.Engine.Physics;
using Slingway.Game.Audio;
using Slingway.Game.Progression;

namespace Slingway.Game.Gameplay.Roads;

/// <summary>A coin: the car driving through it adds its amount to a currency (the run's level coins by default).</summary>
public sealed class CurrencyCollectable : Collectable
{
    public CurrencyType type = CurrencyType.LEVEL_COINS;
    public int amount = 1;
    public string collectedSound = GameSoundNames.Coin;

    public bool collected { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (BallTrigger.FindBall(other) is null) return;
        Collect();
    }

    public override void Collect()
    {
        // This flag is checked here because the base class tests its own only after the currency
        // is paid; a second call with amount 1 adds nothing.
        if (collected) return;
        collected = true;
        Currency.GetCurrency(type).Amount += amount;
        if (!string.IsNullOrEmpty(collectedSound)) GameSounds.Play(collectedSound);
        VibrationsController.PlayHit();
        base.Collect();
    }

    public override void ResetElement()
    {
        collected = false;
        base.ResetElement();
    }
}
