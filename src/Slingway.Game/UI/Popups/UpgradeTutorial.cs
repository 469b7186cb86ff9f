using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Game.Core.Data;
using Slingway.Game.Core.States;
using Slingway.Game.Progression;
using Slingway.Game.Sdk;

namespace Slingway.Game.UI.Popups;

/// <summary>
/// The first-upgrade tutorial: while the slingshot is at level 0 a hand points at its upgrade button, the rest of the
/// screen is dimmed, and a player who cannot afford the upgrade is given exactly its cost. Buying it ends the
/// tutorial for good and returns to aiming. Switched off remotely ("show_upgrade_tutorial" false), it is marked
/// done at once and never runs, even should the key come back true.
/// </summary>
public sealed class UpgradeTutorial : Component
{
    public const string CompletedKey = "UpgradeTutorialCompleted";

    /// <summary>The pointing animation; enabled exactly while the tutorial runs.</summary>
    public Component? animator;
    public List<CanvasGroup> other = new();
    public GameObject? hand;
    public bool showTutorial = true;
    /// <summary>Where the finished tutorial sends the game: back to aiming in a level, the play page in the menu.</summary>
    public GameState stateAfterUpgrade = GameState.SLING_SHOT;

    private readonly UserDataBool tutorialCompleted = new(CompletedKey, false);
    private Upgradable? listened;
    private Action? ready;
    private readonly Action upgraded;
    private bool running;

    public UpgradeTutorial() => upgraded = UpgradableChanged;

    public bool IsRunning => running;
    public bool Completed => tutorialCompleted.Value;

    protected override void Awake()
    {
        if (RemoteConfig.IsReady) ReadRemote();
        else
        {
            ready = ReadRemote;
            RemoteConfig.RemoteConfigReady += ready;
        }
    }

    private void ReadRemote()
    {
        DropRemoteSubscription();
        RemoteConfig.GetRemoteValue("show_upgrade_tutorial", ref showTutorial);
        // A switch-off that arrives while the tutorial runs ends it the same way.
        if (!showTutorial && running)
        {
            tutorialCompleted.Value = true;
            StopTutorial();
        }
    }

    private void DropRemoteSubscription()
    {
        if (ready is not null) RemoteConfig.RemoteConfigReady -= ready;
        ready = null;
    }

    // A builder sets the hand and the dimmed groups after the component is added (and enabled): the first run waits
    // for the start.
    private bool started;

    protected override void Start()
    {
        started = true;
        Begin();
    }

    protected override void OnEnable()
    {
        if (started) Begin();
    }

    private void Begin()
    {
        StopTutorial();
        if (!showTutorial || tutorialCompleted.Value)
        {
            tutorialCompleted.Value = true;
            return;
        }
        var sling = UpgradablesConfig.Get(UpgradableType.SlingShot);
        if (sling is null || sling.Level != 0) return;
        running = true;
        if (animator is not null) animator.Enabled = true;
        if (!sling.CanUpgrade) sling.Currency.Amount = sling.UpgradeCost;
        hand?.SetActive(true);
        sling.OnUpgradableChanged += upgraded;
        listened = sling;
        foreach (var g in other)
        {
            g.Alpha = 0f;
            g.Interactable = false;
        }
    }

    protected override void OnDisable() => StopTutorial();

    protected override void OnDestroy()
    {
        StopTutorial();
        DropRemoteSubscription();
    }

    public void UpgradableChanged()
    {
        if (!running) return;
        tutorialCompleted.Value = true;
        GameController.Instance?.SetGameState(stateAfterUpgrade);
        StopTutorial();
    }

    private void StopTutorial()
    {
        hand?.SetActive(false);
        if (listened is not null) listened.OnUpgradableChanged -= upgraded;
        listened = null;
        if (animator is not null) animator.Enabled = false;
        if (running)
            foreach (var g in other)
            {
                g.Alpha = 1f;
                g.Interactable = true;
            }
        running = false;
    }
}
