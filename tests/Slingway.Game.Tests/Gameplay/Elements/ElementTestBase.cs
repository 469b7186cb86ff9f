/*
 * Starts a headless host on the content next to the test binaries and fills in the progression
 * data that elements read. The constructor's order matters: the engine is made current, physics is
 * created so that layer names exist, and then the world and upgrade configs are registered.
 * Derived tests build their scene with Ground and Car, release the car with Throw and advance it
 * through Host or Physics.
 */
using System.Numerics;
using System.Text.Json;
using Slingway.Engine;
using Slingway.Engine.Animation;
using Slingway.Engine.Physics;
using Slingway.Engine.Resources;
using Slingway.Game.Gameplay;
using Slingway.Game.Progression;
using Slingway.Game.Tests.Core;

namespace Slingway.Game.Tests.Gameplay.Elements;

/// <summary>
/// A headless engine over the shipped content (templates, layers) with one world and the three upgradables, and
/// helpers that build a small physics scene: ground, a car, a level controller.
/// </summary>
public abstract class ElementTestBase : RegistryTestBase
{
    protected ElementTestBase()
    {
        Host = new HeadlessHost(Path.Combine(AppContext.BaseDirectory, "content"));
        // Static lookups such as LayerMask.NameToLayer take no engine argument, so this host's
        // engine has to be the current one before they are used.
        Host.Engine.MakeCurrent();
        // The physics system names the layers content refers to.
        _ = Host.Engine.Physics;
        var worlds = JsonSerializer.Deserialize<WorldsConfigs>("""
            { "worlds": [ { "name": "Meadow", "dataName": "meadow_", "defaultUnlocked": true, "incomeMultiplier": 1,
                            "levelsConfig": { "config": { "sceneName": "Meadow1", "chunksCount": 3, "powerMeterGems": 4 } } } ] }
            """, ContentJson.Options)!;
        // Both configs are stored under the resource path their own type declares, where a lookup
        // by that path finds them.
        Host.Engine.Resources.Add(WorldsConfigs.ResourcePath, worlds);
        Host.Engine.Resources.Add(UpgradablesConfig.ResourcePath, new UpgradablesConfig
        {
            Upgradables =
            {
                Make("SlingShotUpgradable", UpgradableType.SlingShot, AnimationCurve.Linear(0, 50, 10, 1050), AnimationCurve.Linear(0, 1, 10, 2)),
                Make("BallUpgradable", UpgradableType.Ball, AnimationCurve.Linear(0, 30, 10, 530), AnimationCurve.Linear(0, 1, 10, 3)),
                Make("BonusUpgradable", UpgradableType.Bonus, AnimationCurve.Linear(0, 20, 10, 220), AnimationCurve.Linear(0, 0, 10, 20)),
            },
        });
    }

    protected HeadlessHost Host { get; }
    protected GameEngine Engine => Host.Engine;
    protected PhysicsWorld Physics => Host.Engine.Physics;
    protected static int LayerOf(string name) => LayerMask.NameToLayer(name);

    /// <summary>
    /// Costs and values are straight lines over the level. The slingshot's cost, for example, runs
    /// from 50 at 0 to 1050 at 10, so level 3 gives 350.
    /// </summary>
    private static Upgradable Make(string name, UpgradableType type, AnimationCurve cost, AnimationCurve value) =>
        new() { AssetName = name, Type = type, UpgradeCostType = CurrencyType.PLAYER_COINS, UpgradeCostCurve = cost, LevelValueCurve = value };

    /// <summary>
    /// The size goes to the collider and not to the transform's scale. The centre is the middle of
    /// the box, so its top is at center.Y + size.Y / 2: a centre at -0.5 with height 1 gives a
    /// surface at 0.
    /// </summary>
    protected GameObject Ground(Vector3 center, Vector3 size, Transform? parent = null)
    {
        var g = Engine.CreateObject("Ground", parent);
        g.Layer = LayerOf("Ground");
        g.Transform.Position = center;
        g.AddComponent<BoxCollider>().Size = size;
        return g;
    }

    /// <summary>A car at rest (kinematic) at <paramref name="position"/>; <see cref="Throw"/> releases it.</summary>
    protected PlayerBall Car(Vector3 position, float drag = 0f, Transform? parent = null)
    {
        var go = Engine.CreateObject("Car", parent);
        go.Layer = LayerOf("Car");
        go.Transform.Position = position;
        var body = go.AddComponent<Rigidbody>();
        body.Drag = drag;
        // A kinematic body ignores gravity, so the car stays put however many frames a test runs
        // before the throw.
        body.IsKinematic = true;
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        // The ball component is added last, when the body and collider it works with are already
        // there.
        return go.AddComponent<PlayerBall>();
    }

    /// <summary>Releases the car from where it stands with <paramref name="velocity"/>.</summary>
    protected void Throw(PlayerBall car, Vector3 velocity)
    {
        // Release needs the transform of a slingshot pouch. An unrotated one at the car's own
        // position lets the flight start exactly where the car stands.
        var pouch = Engine.CreateObject("Pouch");
        pouch.Transform.SetPositionAndRotation(car.Transform.Position, Quaternion.Identity);
        car.Release(pouch.Transform, velocity, 1f, car.Transform.Position);
    }

    public override void Dispose()
    {
        // The host goes first, while the state the base class cleans up is still in place.
        Host.Dispose();
        base.Dispose();
    }
}
