/*
 * Detects a downward pass through a ring with two sensors: the upper one arms the hoop, and the
 * lower one scores if it is still armed. InitElement subscribes to both sensors and to the
 * controller's state changes, which decide whether entries count. A score is announced at once
 * through onTriggered and onCompletedStarted, then through onCompleted when the game over state is
 * requested.
 */
using Slingway.Engine;
using Slingway.Game.Core.States;

namespace Slingway.Game.Gameplay;

/// <summary>The hoop of a bonus ramp: through the ring from above pays its bonus; no timer, no miss.</summary>
public sealed class BonusMetaTrigger : Component, ILevelElement
{
    public BallTrigger? upTrigger;
    public BallTrigger? downTrigger;
    public float distanceToCheckBall = 5f;
    public ContentEvent onTriggered = new();

    private bool upTriggered, won, reachedTop, isInGamePlay;
    private GameController? controller;

    public event Action? onCompleted;
    public event Action? onCompletedStarted;

    public bool Won => won;

    public void InitElement(LevelBase level)
    {
        // Leaving the upper sensor disarms the hoop, so the car must enter the lower one while
        // still inside the upper.
        if (upTrigger is not null) { upTrigger.triggerEnter += _ => { if (isInGamePlay) upTriggered = true; }; upTrigger.triggerExit += _ => { if (isInGamePlay) upTriggered = false; }; }
        if (downTrigger is not null) downTrigger.triggerEnter += OnDownEnter;
        controller = GameController.Instance;
        if (controller is not null) controller.OnGameStateWillChange += OnWillChange;
    }

    public void ResetElement() => upTriggered = won = reachedTop = false;
    public void StartElement() => ResetElement();
    public void StopElement() { }

    public void UpdateTime(float time)
    {
        if (reachedTop || PlayerBall.Current is not { } car) return;
        var p = car.Body.Position;
        if (p.Y > Transform.Position.Y && System.Numerics.Vector3.Distance(p, Transform.Position) < distanceToCheckBall) reachedTop = true;
    }

    protected override void OnDestroy()
    {
        if (controller is not null && !GameController.GameWasDestroyed) controller.OnGameStateWillChange -= OnWillChange;
    }

    private void OnWillChange(GameState current, GameState requested, ref bool prevent)
    {
        isInGamePlay = requested == GameState.GAMEPLAY;
        if (requested == GameState.GAME_OVER && won) onCompleted?.Invoke();
    }

    /// <summary>
    /// An entry from below finds upTriggered false and is ignored. The won flag limits the score to
    /// one until ResetElement or StartElement clears it.
    /// </summary>
    private void OnDownEnter(PlayerBall car)
    {
        if (!isInGamePlay || !upTriggered || won) return;
        car.haveWon = true;
        won = true;
        onTriggered.Invoke(this);
        onCompletedStarted?.Invoke();
    }
}
