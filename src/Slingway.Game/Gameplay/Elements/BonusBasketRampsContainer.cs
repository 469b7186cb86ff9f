/*
 * Hands Reward to the ramps found below it, inactive ones included, when the level initialises it;
 * SetReward then stores the value and writes each label.
 */
using Slingway.Engine;

namespace Slingway.Game.Gameplay.Elements;

/// <summary>Gives every bonus ramp beneath it the same reward.</summary>
public sealed class BonusBasketRampsContainer : Component, ILevelElement
{
    public int Reward = 10;

    public void InitElement(LevelBase level)
    {
        var ramps = new List<BonusBasketRamp>();
        GameObject.GetComponentsInChildren(ramps, includeInactive: true);
        foreach (var r in ramps) r.SetReward(Reward);
    }

    public void ResetElement() { }
    public void StartElement() { }
    public void StopElement() { }
    public void UpdateTime(float time) { }
}
