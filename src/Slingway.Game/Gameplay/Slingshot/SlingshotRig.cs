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
    public static SlingshotRig Of(LevelBase level) => level.Services.GetOrAdd(() => new SlingshotRig(level));

    /// <summary>The level whose runs the rig starts.</summary>
    public LevelBase Level => level;

    /// <summary>Turns the pointer into grabs, drags and releases of the controller's pouch.</summary>
    public PlayerInputManager? Input { get; private set; }

    /// <summary>Places the pouch, measures the drag and launches.</summary>
    public SlingShotController? Controller { get; private set; }

    /// <summary>Carries the car while aiming and throws it.</summary>
    public BallTemplate? Pouch => Controller?.BallTemplate_;

    /// <summary>The level's car, loaded on first use.</summary>
    public PlayerBall? Car => Loader?.PlayerBall;

    /// <summary>The game state the parts listen to and request.</summary>
    public GameController? States => GameController.Instance;

    public LevelChunksController? Chunks => chunks is { IsDestroyed: false }
        ? chunks
        : chunks = level.GetComponentInChildren<LevelChunksController>() ?? LevelChunksController.Instance;

    /// <summary>The slingshot upgrade's value, or <paramref name="fallback"/> without the upgrade.</summary>
    public float SlingShotValue(float fallback) => UpgradablesConfig.Get(UpgradableType.SlingShot)?.Value ?? fallback;

    /// <summary>The ball upgrade's value, or <paramref name="fallback"/> without the upgrade.</summary>
    public float BallValue(float fallback) => UpgradablesConfig.Get(UpgradableType.Ball)?.Value ?? fallback;

    /// <summary>The current level's slingshot power factor; 1 outside a configured level.</summary>
    public float LevelPowerModifier => WorldsConfigs.Instance.CurrentLevel?.SlingShotModifier ?? 1f;

    public void Join(PlayerInputManager input) => Input = input;

    public void Join(SlingShotController controller) => Controller = controller;

    private PlayerBallLoader? Loader => loader is { IsDestroyed: false }
        ? loader
        : loader = level.GetComponentInChildren<PlayerBallLoader>() ?? PlayerBallLoader.Instance;
}
