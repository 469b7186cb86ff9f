/*
 * Opens the chunks of the playable worlds one after another through LevelSession and gathers the
 * runtime types of the components found in the active scene. The gathered set is then compared
 * with the hand-kept ElementKinds list, so a kind absent from all scenes fails the test by name.
 * Warnings and errors logged along the way are collected through the EngineLog sink and fail the
 * test as well. The registry scope taken at construction is released in Dispose.
 */
using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Game.DevFlow;
using Slingway.Game.Gameplay;
using Slingway.Game.Tests.Core;
using Slingway.Game.Gameplay.Elements;
using Slingway.Game.Gameplay.Roads;

namespace Slingway.Game.Tests.Gameplay.Levels;

/// <summary>Every level element kind the game has is placed in at least one level, as the built scenes hold it.</summary>
public sealed class ElementCoverageTests : IDisposable
{
    private readonly IDisposable scope = Registry.BeginScope();

    private readonly List<string> complaints = new();

    /// <summary>
    /// The sink is set before a session opens, so messages logged while a scene is being built are
    /// caught too.
    /// </summary>
    public ElementCoverageTests() =>
        EngineLog.Sink = (level, message) => { if (level >= EngineLogLevel.Warning) complaints.Add($"{level}: {message}"); };

    public void Dispose()
    {
        scope.Dispose();
    }

    // The elements of the levels, the roads and the hoop; the level's own machinery (chunks, slingshot, cameras) is
    // in every scene anyway.
    private static readonly Type[] ElementKinds =
    [
        typeof(BallCannon), typeof(Trampoline), typeof(Fan), typeof(GateButton), typeof(GateDoors),
        typeof(PhysicElement), typeof(PhysicElementsContainer), typeof(PowerMeter), typeof(PowerMeterGem),
        typeof(BonusContent), typeof(BonusMultiplierTrigger), typeof(BonusMetaTrigger), typeof(BonusBasketRamp),
        typeof(BonusBasketRampsContainer), typeof(BasketRing), typeof(BasketRingRigidbody), typeof(BasketTableRigidBody), typeof(BasketBallPlayer),
        typeof(BallMagnet), typeof(MetaTrigger),
        typeof(PathRoad), typeof(PathRoadMesh), typeof(PathRoadHint), typeof(CoinGenerator), typeof(CurrencyCollectable),
        typeof(CollectableHub), typeof(BallonMovement), typeof(TransformPathFollower), typeof(RoadFallowingObject),
        typeof(InteractionsTexts), typeof(EventsElementTrigger), typeof(PhysicsTrigger), typeof(EnabledEventSender),
        typeof(PlatformActivator), typeof(AnimatorEventReceiver),
    ];

    [Fact]
    public void EveryElementKind_IsPlacedInSomeLevel()
    {
        // GetType returns the exact runtime type, so a component of a derived class doesn't count
        // as its base class being placed.
        var found = new HashSet<Type>();
        var roots = new List<GameObject>();
        var components = new List<Component>();
        // Each chunk is opened in turn: some elements lay their parts only once their chunk shows.
        int worlds;
        using (LevelSession.OpenGame()) worlds = Slingway.Game.Progression.WorldsConfigs.Instance.Worlds.Count(w => w is not Slingway.Game.Progression.EmptyWorldConfig);
        // The index goes straight to LevelSession.Open although empty worlds were left out of the
        // count, so this relies on the empty ones coming last.
        for (int w = 0; w < worlds; w++)
        {
            // The chunk count is known only once a level is open: one is assumed to get chunk 0
            // opened, then the real count replaces it and the loop goes on.
            int count = 1;
            for (int c = 0; c < count; c++)
            {
                using var session = LevelSession.Open(w, c);
                count = LevelChunksController.Instance!.Chunks.Count;
                roots.Clear();
                session.Engine.Scenes.ActiveScene.GetRootObjects(roots);
                foreach (var root in roots)
                {
                    components.Clear();
                    // Inactive objects are included, so an element that starts switched off still
                    // counts as placed.
                    root.GetComponentsInChildren(components, includeInactive: true);
                    foreach (var component in components) found.Add(component.GetType());
                }
            }
        }

        var missing = ElementKinds.Where(k => !found.Contains(k)).Select(k => k.Name).ToList();
        Assert.True(missing.Count == 0, "not placed in any level: " + string.Join(", ", missing));
        Assert.Empty(complaints);
    }
}
