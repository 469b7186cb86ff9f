using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Input;
using Slingway.Engine.Prefs;
using Slingway.Game.Core.States;
using Slingway.Game.Gameplay;
using Slingway.Game.Gameplay.Slingshot;
using Slingway.Game.Progression;

namespace Slingway.Game.DevFlow.Simulation;

/// <summary>
/// Plays the whole game headless with the real levels, physics, rewards and upgradables, as one player from a fresh
/// install: world after world, chunk after chunk, every throw dragged through the real slingshot. The player aims
/// with <see cref="AimLearner"/>, collects every reward, buys the cheapest affordable upgrade after each results
/// screen and a random car whenever the wallet covers one (<see cref="CatalogueCarPurchases"/> unless told otherwise). The stored values carry from world to world in one
/// preference store, as on a phone. One seed gives one result.
/// </summary>
public sealed class EconomySimulation
{
    private const double MaxRunSeconds = 40;
    private const int MaxThrowsPerChunk = 200;

    private readonly PlayerModel model;
    private readonly ICarPurchases cars;
    private readonly Random random;
    private readonly string? contentRoot;
    private readonly IPreferenceStore store = new InMemoryPreferenceStore();
    private readonly List<Vector3> path = new(2048);
    private double simulated;
    private double played;
    private float nextFraction;
    private float lastWinDistance;

    private EconomySimulation(int seed, string? contentRoot, PlayerModel model, ICarPurchases cars)
    {
        this.model = model;
        this.cars = cars;
        this.contentRoot = contentRoot;
        random = new Random(seed);
        nextFraction = model.FirstFraction;
    }

    /// <summary>Plays the game through once; every world with a level, in list order.</summary>
    /// <exception cref="LevelLoadException">A level cannot be loaded.</exception>
    public static EconomyResult Run(int seed = 1, string? contentRoot = null, PlayerModel? model = null, ICarPurchases? cars = null, int? worldLimit = null)
    {
        var sim = new EconomySimulation(seed, contentRoot, model ?? PlayerModel.Default, cars ?? new CatalogueCarPurchases());
        var previousSink = EngineLog.Sink;
        // The game's log stays quiet unless something is wrong; analytics lines go nowhere.
        EngineLog.Sink = (level, message) => { if (level >= EngineLogLevel.Warning) previousSink?.Invoke(level, message); };
        var console = Console.Out;
        Console.SetOut(TextWriter.Null);
        try
        {
            var worlds = new List<WorldEconomy>();
            LevelSession? session = null;
            try
            {
                foreach (int index in PlayableWorlds(contentRoot).Take(worldLimit ?? int.MaxValue))
                {
                    // One game from the first launch to the end, as on a phone: later worlds load into the same one.
                    if (session is null) session = LevelSession.Open(index, 0, contentRoot, firstEntry: false, preferences: sim.store);
                    else sim.LoadWorld(session, index);
                    worlds.Add(sim.PlayWorld(session, index, first: worlds.Count == 0));
                }
            }
            finally
            {
                session?.Dispose();
            }
            return new EconomyResult(seed, Replays.ContentHash.Compute(contentRoot), worlds, sim.simulated);
        }
        finally
        {
            EngineLog.Sink = previousSink;
            Console.SetOut(console);
        }
    }

    /// <summary>The worlds with a level, in progression order.</summary>
    public static List<int> PlayableWorlds(string? contentRoot)
    {
        using var game = LevelSession.OpenGame(contentRoot);
        var list = new List<int>();
        var worlds = WorldsConfigs.Instance.Worlds;
        for (int i = 0; i < worlds.Count; i++)
            if (worlds[i] is not EmptyWorldConfig && worlds[i].LevelsConfig is not null) list.Add(i);
        return list;
    }

    /// <summary>The next world's level, loaded as the menu's play button does (its first-entry transition is in <see cref="PlayerModel.WorldEntrySeconds"/>).</summary>
    private void LoadWorld(LevelSession session, int index)
    {
        var worlds = WorldsConfigs.Instance;
        worlds.SetWorld(index);
        var levels = worlds.CurrentWorld.LevelsConfig ?? throw new InvalidOperationException($"world {index} has no level");
        levels.Config.WasLoaded = true;
        levels.LoadCurrentLevel();
        var scene = levels.Config.SceneName;
        session.Host.RunUntil(() => levels.LoadProblem is not null
            || (session.Engine.Scenes.ActiveScene.Name == scene && LevelBase.Instance is { } level && level.GameObject.Scene.Name == scene
                && session.State is GameState.SLING_SHOT or GameState.TAP_TO_PLAY), 30, $"{scene} to load");
        if (levels.LoadProblem is { } problem) throw new LevelLoadException(scene, problem);
        _ = PlayerBallLoader.Instance?.PlayerBall;
        for (int i = 0; i < 5; i++) Step(session);
    }

    private WorldEconomy PlayWorld(LevelSession session, int index, bool first)
    {
        double startPlayed = played;
        // The first launch goes straight into the level; every later world is reached through the menu.
        if (!first) played += model.WorldEntrySeconds;
        var world = WorldsConfigs.Instance.CurrentWorld;
        var level = WorldsConfigs.Instance.CurrentLevel!;
        var wallet = Currency.GetCurrency(CurrencyType.PLAYER_COINS);
        var chunksController = LevelChunksController.Instance!;
        int earned = 0, spent = 0, upgrades = 0, carsBought = 0;
        var chunks = new List<ChunkEconomy>();

        // Coins brought from the last world are spent here first, as the menu's upgrade buttons offer.
        Buy(ref spent, ref upgrades, ref carsBought);
        var learner = new AimLearner(model, random);
        while (true)
        {
            int chunk = chunksController.CurrentChunkIndex;
            var arrival = UpgradeLevels.Of(world);
            double chunkStart = played;
            var (origin, forward, hoop) = Geometry();
            var toHoop = new Vector3(hoop.X - origin.X, 0, hoop.Z - origin.Z);
            float distance = toHoop.Length();
            float yaw = ThrowFeedback.SignedYawDegrees(forward, toHoop);
            // A player carries the feel of the last pull: further hoops get a harder pull to begin with.
            float guess = lastWinDistance > 0 ? nextFraction * MathF.Sqrt(distance / lastWinDistance) : nextFraction;
            learner.BeginChunk(yaw, distance, Math.Clamp(guess, 0.3f, 1f));
            int throws = 0, runs = 0, pulls = 0;
            bool shown = false, cleared = false, levelEnded = false;
            while (!cleared)
            {
                if (throws == model.GiveUpThrows && !shown)
                {
                    shown = true;
                    if (FindWinningDrag(session, learner.Aim) is { } winning) learner.Show(winning);
                }
                var drag = learner.NextDrag();
                played += throws == 0 ? model.FirstAimSeconds : model.AimSeconds;
                var (launched, won, state) = Throw(session, drag);
                if (!launched && state != GameState.GAME_OVER)
                {
                    // Too short to launch: the pouch goes back; the player pulls harder next time.
                    learner.Show(drag with { Fraction = MathF.Max(drag.Fraction, Drag.MinFraction) + 0.1f });
                    // Not a throw: nothing flew. Only a drag that never launches at all stops the simulation.
                    if (++pulls > MaxThrowsPerChunk) throw new InvalidOperationException($"{level.SceneName} chunk {chunk + 1}: no launch");
                    continue;
                }
                throws++;
                if (!won) learner.Observe(drag, ThrowFeedback.From(path, origin, hoop));
                else if (MetaTrigger.Instance is { Won: true })
                {
                    nextFraction = drag.Fraction;
                    lastWinDistance = distance;
                }
                if (state != GameState.GAME_OVER)
                {
                    if (throws > MaxThrowsPerChunk) throw new InvalidOperationException($"{level.SceneName} chunk {chunk + 1}: not won in {MaxThrowsPerChunk} throws ({UpgradeLevels.Of(world)}; {(shown ? "shown a winning drag" : "no winning drag found")})");
                    continue;
                }
                runs++;
                levelEnded = LevelStatistics.IsLevelEnding;
                int before = wallet.Amount;
                LevelStatistics.ConsumeReward(Vector3.Zero, model.CollectMultiplier);
                earned += Math.Max(0, wallet.Amount - before);
                played += model.ResultsSeconds;
                if (levelEnded) { cleared = true; break; }
                session.Level?.Restart();
                Step(session);
                cleared = chunksController.CurrentChunkIndex != chunk;
                Buy(ref spent, ref upgrades, ref carsBought);
                if (!cleared && throws > MaxThrowsPerChunk) throw new InvalidOperationException($"{level.SceneName} chunk {chunk + 1}: not won in {MaxThrowsPerChunk} throws ({UpgradeLevels.Of(world)}; {(shown ? "shown a winning drag" : "no winning drag found")})");
            }
            chunks.Add(new ChunkEconomy(chunk, throws, runs, played - chunkStart, shown, arrival));
            if (levelEnded) break;
        }
        return new WorldEconomy(index, world.Name, level.SceneName, world.IncomeMultiplier, chunks, earned, spent, wallet.Amount, upgrades,
            carsBought, UpgradeLevels.Of(world), played - startPlayed, played);
    }

    /// <summary>The cheapest affordable upgrade under the chunk's cap, then a random car if the wallet still covers one.</summary>
    private void Buy(ref int spent, ref int upgrades, ref int carsBought)
    {
        Upgradable? cheapest = null;
        foreach (var u in UpgradablesConfig.Instance.Upgradables)
        {
            if (u.ReachedMax || !u.CanUpgrade) continue;
            if (cheapest is null || u.UpgradeCost < cheapest.UpgradeCost) cheapest = u;
        }
        if (cheapest is not null)
        {
            int cost = cheapest.UpgradeCost;
            if (cheapest.Upgrade(false))
            {
                spent += cost;
                upgrades++;
                played += model.PurchaseSeconds;
            }
        }
        int price = cars.BuyRandomCar(random);
        if (price > 0)
        {
            spent += price;
            carsBought++;
            played += model.PurchaseSeconds;
        }
    }

    private (bool Launched, bool Won, GameState State) Throw(LevelSession session, Drag drag)
    {
        var outcome = SimulatedThrow.Play(session, drag, path, MaxRunSeconds);
        simulated += outcome.Seconds;
        played += outcome.Seconds;
        return (outcome.Launched, outcome.Won, outcome.State);
    }

    /// <summary>The drags nearest the player's aim first; the first that wins. The search is not play: its frames are not counted.</summary>
    private static Drag? FindWinningDrag(LevelSession session, Drag around)
    {
        var candidates = new List<Drag>();
        for (float a = -12f; a <= 12.01f; a += 2f)
            for (float f = Drag.MinFraction; f <= 1.0001f; f += 0.04f)
                candidates.Add(new Drag(a, MathF.Min(f, 1f)));
        candidates.Sort((x, y) => Distance(x, around).CompareTo(Distance(y, around)));
        Drag? found = null;
        foreach (var d in candidates)
        {
            var result = LevelShooter.Shoot(session, d.Angle, d.Fraction);
            session.Restart();
            if (result == ShotResult.Won) { found = d; break; }
        }
        LevelStatistics.ClearStatistics();
        return found;

        static float Distance(Drag x, Drag y) => MathF.Abs(x.Angle - y.Angle) / 4f + MathF.Abs(x.Fraction - y.Fraction) / 0.2f;
    }

    private static (Vector3 Origin, Vector3 Forward, Vector3 Hoop) Geometry()
    {
        var sling = SlingShotController.Instance ?? throw new InvalidOperationException("the level has no slingshot");
        var f = sling.Transform.Forward;
        var forward = Vector3.Normalize(new Vector3(f.X, 0, f.Z));
        var origin = sling.RestPoint;
        var hoop = MetaTrigger.Instance?.Transform.Position ?? origin + forward * 30f;
        return (origin, forward, hoop);
    }

    private void Step(LevelSession session)
    {
        session.Host.Step();
        simulated += session.Host.FrameDelta;
        played += session.Host.FrameDelta;
    }
}
