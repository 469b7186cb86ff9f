/*
 * Gives progression tests a headless engine over a temporary content folder of their own. The
 * constructor writes the worlds file, starts the host on that folder, makes its engine current and
 * adds the upgradables as a ready object instead of a file. The accessors then go through the
 * static lookups that game code uses. Dispose shuts the host down before deleting the folder.
 */
using Slingway.Engine;
using Slingway.Engine.Animation;
using Slingway.Game.Progression;
using Slingway.Game.Tests.Core;

namespace Slingway.Game.Tests.Progression;

/// <summary>An engine over a small content folder: three worlds (the third a placeholder) and three upgradables.</summary>
public abstract class ProgressionTestBase : RegistryTestBase
{
    /// <summary>
    /// A new GUID for each instance keeps tests from sharing files, even when they run at the same
    /// time.
    /// </summary>
    private readonly string contentRoot = Path.Combine(Path.GetTempPath(), "slingway-progression-" + Guid.NewGuid().ToString("N"));

    protected ProgressionTestBase()
    {
        Directory.CreateDirectory(Path.Combine(contentRoot, "Configs/Worlds"));
        File.WriteAllText(Path.Combine(contentRoot, "Configs/Worlds/WorldsConfigs.json"), """
            {
              "worlds": [
                { "name": "Meadow", "dataName": "meadow_", "defaultUnlocked": true, "incomeMultiplier": 1,
                  "levelsConfig": { "config": { "sceneName": "Meadow1", "chunksCount": 10, "rewardMultiplier": 1.5 } } },
                { "name": "Desert", "dataName": "desert_", "incomeMultiplier": 4,
                  "levelsConfig": { "config": { "sceneName": "Desert1", "chunksCount": 5 } } },
                { "name": "Soon", "dataName": "soon_", "empty": true }
              ]
            }
            """);
        // Created only once the worlds file is on disk, so the engine never sees the folder
        // without it.
        Host = new HeadlessHost(contentRoot);
        Host.Engine.MakeCurrent();
        // The curves are straight lines over levels 0 to 10, so expected costs can be worked out
        // by hand: the slingshot at level 3 costs 50 + 3 × 100 = 350. Many expected values in
        // derived tests depend on these numbers.
        Host.Engine.Resources.Add(UpgradablesConfig.ResourcePath, new UpgradablesConfig
        {
            Upgradables =
            {
                Make("SlingShotUpgradable", UpgradableType.SlingShot, cost: AnimationCurve.Linear(0, 50, 10, 1050), value: AnimationCurve.Linear(0, 1, 10, 2)),
                Make("BallUpgradable", UpgradableType.Ball, cost: AnimationCurve.Linear(0, 30, 10, 530), value: AnimationCurve.Linear(0, 1, 10, 3)),
                Make("BonusUpgradable", UpgradableType.Bonus, cost: AnimationCurve.Linear(0, 20, 10, 220), value: AnimationCurve.Linear(0, 8, 10, 28)),
            },
        });
    }

    protected HeadlessHost Host { get; }
    protected string ContentRoot => contentRoot;
    protected WorldsConfigs Worlds => WorldsConfigs.Instance;
    protected static Upgradable Sling => UpgradablesConfig.Get(UpgradableType.SlingShot)!;
    protected static Upgradable Ball => UpgradablesConfig.Get(UpgradableType.Ball)!;
    protected static Upgradable Bonus => UpgradablesConfig.Get(UpgradableType.Bonus)!;
    protected static Currency Wallet => Currency.GetCurrency(CurrencyType.PLAYER_COINS);

    /// <summary>
    /// The name is more than a label: it ends the key under which levels are stored, as in
    /// "meadow_SlingShotUpgradable".
    /// </summary>
    private static Upgradable Make(string name, UpgradableType type, AnimationCurve cost, AnimationCurve value) =>
        new() { AssetName = name, Type = type, UpgradeCostType = CurrencyType.PLAYER_COINS, UpgradeCostCurve = cost, LevelValueCurve = value };

    /// <summary>
    /// An IOException from the delete is swallowed, so a file still held open leaves a folder in
    /// temp rather than failing a test that passed.
    /// </summary>
    public override void Dispose()
    {
        Host.Dispose();
        base.Dispose();
        try { Directory.Delete(contentRoot, true); } catch (IOException) { }
    }
}
