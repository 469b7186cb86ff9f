/*
 * Decides from the car's position and three trigger sensors whether a try wins or misses, and
 * announces the result through events. InitElement hooks up the sensors and the game state. From
 * then on UpdateTime arms the hoop, the sensor handlers advance the flags, and after a win
 * UpdateTime also times the end of the run. onCompletedStarted comes at the win itself,
 * onCompleted when the game moves to GAME_OVER.
 */
using Slingway.Engine;
using Slingway.Game.Audio;
using Slingway.Game.Core.States;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.Gameplay;

/// <summary>
/// The finish hoop. A car that rose above it and near it, went through the ring from above (upper sensor) and then
/// below it (lower sensor) wins the chunk; a car that rose above and fell into the lose zone missed. The run ends
/// <see cref="WonDuration"/> seconds after a win.
/// </summary>
public sealed class MetaTrigger : SceneSingleton<MetaTrigger>, ILevelElement, LevelChunksController.IChunkCompletionSource
{
    public BallTrigger? upTrigger;
    public BallTrigger? downTrigger;
    public BallTrigger? loseTrigger;
    public float distanceToCheckBall = 5f;
    public float WonDuration = 1.5f;
    public ContentEvent onTriggered = new();

    /// <summary>
    /// The first four belong to one try and are cleared by ResetElement; isInGamePlay follows the
    /// game state and outlives a reset.
    /// </summary>
    private bool upTriggered, won, missed, reachedTop, isInGamePlay;
    private float wonCounter;
    private GameController? controller;

    public event Action? onCompleted;
    public event Action? onCompletedStarted;
    public event Action? onMissed;
    public event Action? aboveTriggered;

    event Action? LevelChunksController.IChunkCompletionSource.ChunkCompleted
    {
        add => onCompleted += value;
        remove => onCompleted -= value;
    }

    public bool Missed => missed;
    public bool Won => won;
    public bool ReachedTop => reachedTop;
    public bool UpTriggered => upTriggered;

    private PlayerBall? Car => PlayerBall.Current;

    public void InitElement(LevelBase level)
    {
        if (upTrigger is not null) { upTrigger.triggerEnter += OnUpEnter; upTrigger.triggerExit += OnUpExit; }
        if (downTrigger is not null) downTrigger.triggerEnter += OnDownEnter;
        if (loseTrigger is not null) loseTrigger.triggerEnter += OnLoseEnter;
        controller = GameController.Instance;
        if (controller is not null) controller.OnGameStateWillChange += OnWillChange;
        LevelChunksController.Instance?.ListenForCompletion(this);
    }

    /// <summary>Every try starts armed: nothing of a failed try carries over.</summary>
    public void ResetElement()
    {
        upTriggered = won = reachedTop = missed = false;
        wonCounter = 0f;
    }

    public void StartElement()
    {
        ResetElement();
        InGameEvents.RaiseStarted();
    }

    public void StopElement() { }

    public void UpdateTime(float time)
    {
        var car = Car;
        if (won)
        {
            // The comparison is strict: with 1.5 seconds and steps of 0.5 the run ends on the
            // fourth step, at 2.0. Later steps call again, but PlayerBall ignores repeats within a
            // run.
            wonCounter += time;
            if (wonCounter > WonDuration) car?.ForceGameOver(1f, true);
        }
        if (!reachedTop && car is not null)
        {
            var p = car.Body.Position;
            var here = Transform.Position;
            // With the hoop at height 10, a car 2 above and 4 to the side is about 4.47 away and
            // counts; 3 above and 4 aside is exactly 5 and does not.
            if (p.Y > here.Y && System.Numerics.Vector3.Distance(p, here) < distanceToCheckBall) reachedTop = true;
        }
    }

    protected override void OnDestroy()
    {
        if (controller is not null && !GameController.GameWasDestroyed) controller.OnGameStateWillChange -= OnWillChange;
        base.OnDestroy();
    }

    private void OnWillChange(GameState current, GameState requested, ref bool prevent)
    {
        isInGamePlay = requested == GameState.GAMEPLAY;
        if (requested == GameState.GAME_OVER && won) onCompleted?.Invoke();
    }

    private void OnUpEnter(PlayerBall car)
    {
        if (!reachedTop || !isInGamePlay) return;
        aboveTriggered?.Invoke();
        upTriggered = true;
    }

    /// <summary>
    /// Leaving the upper sensor disarms the win, so the car must enter the lower one while still
    /// inside the upper.
    /// </summary>
    private void OnUpExit(PlayerBall car)
    {
        if (isInGamePlay) upTriggered = false;
    }

    private void OnDownEnter(PlayerBall car)
    {
        if (!isInGamePlay || !upTriggered || won) return;
        // Set before the run ends, because ForceGameOver spends a retry on a car that has not won.
        car.haveWon = true;
        GameSounds.Stop("JiggleBeggining");
        GameSounds.Play("JiggleWin");
        GameSounds.Play(GameSoundNames.Ring);
        VibrationsController.PlayWin();
        InGameEvents.RaiseWon();
        won = true;
        onTriggered.Invoke(this);
        onCompletedStarted?.Invoke();
    }

    private void OnLoseEnter(PlayerBall car)
    {
        // Without a current chunk the pattern does not match, so the miss counts. PlayerBall reads
        // Missed at its next airborne ground hit and ends the run there.
        if (won || !reachedTop || LevelChunk.CurrentChunk is { FailOnMiss: false }) return;
        InGameEvents.RaiseMissed();
        missed = true;
        onMissed?.Invoke();
    }
}
