using Slingway.Game.Core.States;
using Slingway.Game.Progression;

namespace Slingway.Game.Gameplay.Slingshot;

/// <summary>
/// The slingshot of one level and the one place its parts meet. Data flows one way, each part driving the next:
/// <code>
/// PlayerInputManager ─ grab, drag, let go ─▶ SlingShotController ─ place, launch ─▶ BallTemplate ─ carry, throw ─▶ PlayerBall
/// </code>
/// A part asks the rig for the part after it (<see cref="Controller"/>, <see cref="Pouch"/>, <see cref="Car"/>) and
/// for what it needs from outside the rig (<see cref="Level"/>, <see cref="States"/>, <see cref="Chunks"/>, the
/// upgrade values); none reaches back up the chain, and none looks another part up by its <c>Instance</c>.
/// The level's first part to be registered makes the rig (<see cref="Of"/>); the input and the controller join it
/// then, the pouch is the controller's authored one and the car is the level's loaded car.
/// </summary>
public sealed class SlingshotRig
{
    private readonly LevelBase level;
    private PlayerBallLoader? loader;
    private LevelChunksController? chunks;

    private SlingshotRig(LevelBase level) => this.level = level;

    /// <summary>The rig of <paramref name="level"/>, made on first use.</summary>
    public static SlingshotRig Of(LevelBase level) => level.SharedRig ??= new SlingshotRig(level);

    // ---- the parts, in the order data flows: each is read only by the part before it ----------------------------

    /// <summary>Turns the pointer into grabs, drags and releases; reads nothing from the rig but the controller.</summary>
    public PlayerInputManager? Input { get; private set; }

    /// <summary>Read by the input: places the pouch, measures the drag at the car and launches.</summary>
    public SlingShotController? Controller { get; private set; }

    /// <summary>Driven by the controller (its authored pouch): carries the car while aiming and throws it.</summary>
    public BallTemplate? Pouch => Controller?.BallTemplate_;

    /// <summary>Read by the pouch, which carries and throws it, and by the controller, which measures it: the level's car, loaded on first use.</summary>
    public PlayerBall? Car => Loader?.PlayerBall;

    internal void Join(PlayerInputManager input) => Input = input;

    internal void Join(SlingShotController controller) => Controller = controller;

    // ---- what the parts need from outside the rig ---------------------------------------------------------------

    /// <summary>The level whose runs a launch starts.</summary>
    public LevelBase Level => level;

    /// <summary>The game state the input requests and the parts listen to.</summary>
    public GameController? States => GameController.Instance;

    /// <summary>The level's chunks; the controller takes the current one at each level reset.</summary>
    public LevelChunksController? Chunks => chunks is { IsDestroyed: false }
        ? chunks
        : chunks = level.GetComponentInChildren<LevelChunksController>() ?? LevelChunksController.Instance;

    /// <summary>The slingshot upgrade's value, or <paramref name="fallback"/> without the upgrade.</summary>
    public float SlingShotValue(float fallback) => UpgradablesConfig.Get(UpgradableType.SlingShot)?.Value ?? fallback;

    /// <summary>The ball upgrade's value, or <paramref name="fallback"/> without the upgrade.</summary>
    public float BallValue(float fallback) => UpgradablesConfig.Get(UpgradableType.Ball)?.Value ?? fallback;

    /// <summary>The current level's slingshot power factor; 1 outside a configured level.</summary>
    public float LevelPowerModifier => WorldsConfigs.Instance.CurrentLevel?.SlingShotModifier ?? 1f;

    private PlayerBallLoader? Loader => loader is { IsDestroyed: false }
        ? loader
        : loader = level.GetComponentInChildren<PlayerBallLoader>() ?? PlayerBallLoader.Instance;
}
