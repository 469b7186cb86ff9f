using Slingway.Engine;
using Slingway.Engine.Input;
using Slingway.Game.Core.States;
using Slingway.Game.Gameplay;
using Slingway.Game.Gameplay.Slingshot;
using Slingway.Game.UI.Results;

namespace Slingway.Game.DevFlow;

/// <summary>
/// Plays the level by itself for demos and screenshots: whenever the slingshot waits, it drags straight back with
/// scripted pointer input, starting at a full drag and pulling a little less after each miss on the same chunk.
/// The window's own pointer is not read while it plays. On the results screen it collects the plain reward and goes on.
/// </summary>
public sealed class Autoplay : Component
{
    public const string ObjectName = "Autoplay";

    /// <summary>Seconds the aim is shown before the shot.</summary>
    public float aimDelay = 0.8f;
    public float fractionStep = 0.05f;
    public float minFraction = 0.5f;
    /// <summary>Seconds the results stay up before the reward is collected, and the coins fly before going on.</summary>
    public float resultsDelay = 1.5f;

    private ScriptedInputSource? script;
    private float waitTimer;
    private bool queued;
    private LevelChunk? chunk;
    private float fraction = 1f;

    public float NextFraction => fraction;

    /// <summary>Drags to make first, in order (degrees off straight back, fraction of the longest drag); then its own.</summary>
    public Queue<(float Angle, float Fraction)> Planned { get; } = new();

    /// <summary>On the results screen: the plain collect, then the next button, each after a pause.</summary>
    private void Collect()
    {
        queued = false;
        var results = Engine.FindObjectOfType<ResultsScreen>();
        if (results is null) return;
        if ((waitTimer += Engine.Time.UnscaledDeltaTime) < resultsDelay) return;
        waitTimer = 0f;
        if (results.PlainCollect.IsActiveAndEnabled && !CollectRewardButton.IsCollecting) results.PlainCollect.Collect();
        else if (results.NextButton.IsActiveAndEnabled) results.Panel.NextClicked();
    }

    public static Autoplay Install(GameEngine engine)
    {
        var go = engine.CreateObject(ObjectName);
        go.DontDestroyOnLoad();
        return go.AddComponent<Autoplay>();
    }

    protected override void Awake()
    {
        script = new ScriptedInputSource();
        Engine.Input.Source = script;
    }

    protected override void Update()
    {
        var state = GameController.Instance?.CurrentGameState ?? GameState.LAUNCH;
        if (state == GameState.GAME_OVER)
        {
            Collect();
            return;
        }
        if (state is not (GameState.SLING_SHOT or GameState.TAP_TO_PLAY) || SlingShotController.Instance is null)
        {
            if (state == GameState.GAMEPLAY && queued) queued = false;
            waitTimer = 0f;
            return;
        }
        // A drag that did not launch (the state never left aiming) is simply tried again.
        if (queued && script is { IsIdle: true } && (waitTimer += Engine.Time.DeltaTime) > aimDelay + 1f) { queued = false; waitTimer = 0f; }
        if (queued) return;
        var current = LevelChunk.CurrentChunk;
        if (!ReferenceEquals(current, chunk))
        {
            chunk = current;
            fraction = 1f;
        }
        waitTimer += Engine.Time.DeltaTime;
        if (waitTimer < aimDelay) return;
        if (script is null || !script.IsIdle) return;
        if (Planned.TryPeek(out var planned))
        {
            if (LevelShooter.QueueDrag(Engine, planned.Angle, planned.Fraction, holdFrames: 20))
            {
                Planned.Dequeue();
                queued = true;
                waitTimer = 0f;
            }
            return;
        }
        if (LevelShooter.QueueDrag(Engine, 0f, fraction, holdFrames: 20))
        {
            queued = true;
            waitTimer = 0f;
            fraction = fraction - fractionStep < minFraction ? 1f : fraction - fractionStep;
        }
    }
}
