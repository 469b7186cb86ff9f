/*
 * Selects which car bonus percentage Upgradable.Value applies to a stat.
 */
namespace Slingway.Game.Progression;

public enum UpgradableType
{
    SlingShot = 0,
    Ball = 1,
    Bonus = 2,
}
