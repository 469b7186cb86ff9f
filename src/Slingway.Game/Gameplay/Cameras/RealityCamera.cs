/*
 * Runs the fade and camera flight for REALITY_CHANGE, driven by the controller's state event, or
 * by Start when that state is already set. OnStateChanged picks the direction from
 * LevelStatistics.IsLevelEnding. TransitionIn and TransitionOut show the image, start its fade and
 * give the RealityCamPos a completion callback; without a path, or with the mechanism off, a timed
 * Wait reaches the same callback. The completions end the transition: one restores the previous
 * game state, the other leaves the level.
 */
using System.Collections;
using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Rendering;
using Slingway.Engine.Routines;
using Slingway.Engine.Tweening;
using Slingway.Engine.UI;
using Slingway.Game.Core.SceneFlow;
using Slingway.Game.Core.States;
using Slingway.Game.Progression;

namespace Slingway.Game.Gameplay.Cameras;

/// <summary>
/// The fog-and-fly transition of <see cref="GameState.REALITY_CHANGE"/>: into a level on its first entry (then back
/// to the state before), and out of a finished level (then to the menu). Its camera renders into a full-screen image
/// that fades over the gameplay view while the rig flies along the scene's <see cref="RealityCamPos"/>.
/// </summary>
public sealed class RealityCamera : Component
{
    public const float MissingPathDelay = 0.1f;

    public Camera? camera;
    public RawImage? renderImage;
    public Transform? UITransform;
    public float inDuration = 2.5f;
    public float outDuration = 2f;
    public bool useMainMenuMechanism = true;

    private GameController? controller;
    private RenderTexture? target;
    private Tween fade;
    private Routine? waiting;

    /// <summary>True from the start of a transition until its completion.</summary>
    public bool IsPlaying { get; private set; }

    protected override void Awake()
    {
        Hide();
        controller = GameController.Instance;
        if (controller is null) return;
        controller.OnGameStateChangedEvent += OnStateChanged;
    }

    protected override void Start()
    {
        // Covers a scene built while the controller is already in REALITY_CHANGE, when no state
        // event arrives after Awake has subscribed. IsPlaying keeps a transition the event has
        // already begun from starting twice.
        if (controller is not null && controller.CurrentGameState == GameState.REALITY_CHANGE && !IsPlaying) TransitionIn();
    }

    protected override void OnDestroy()
    {
        if (controller is not null && !GameController.GameWasDestroyed) controller.OnGameStateChangedEvent -= OnStateChanged;
        fade.Kill();
        ReleaseTarget();
    }

    private void OnStateChanged(GameState state, object[] args)
    {
        // A pause leaves the image and camera as they are; every other state outside the
        // transition hides them.
        if (state == GameState.PAUSE) return;
        if (state != GameState.REALITY_CHANGE)
        {
            Hide();
            return;
        }
        if (LevelStatistics.IsLevelEnding)
        {
            if (useMainMenuMechanism) TransitionOut();
            else Wait(Engine.Time.DeltaTime * 2f, TransitionOutCompleted);
        }
        else
        {
            if (useMainMenuMechanism) TransitionIn();
            else Wait(Engine.Time.DeltaTime * 2f, TransitionInCompleted);
        }
    }

    private void TransitionIn()
    {
        IsPlaying = true;
        var path = RealityCamPos.Instance;
        // Completing through a delay, not directly, keeps the game state from being changed from
        // inside the state event that led here.
        if (path is null) { Wait(MissingPathDelay, TransitionInCompleted); return; }
        Show(startAlpha: 1f);
        // The image stays opaque for the first half and clears during the second: with 2.5 s it
        // holds for 1.25 s, then fades for 1.25 s.
        if (renderImage is not null)
            fade = renderImage.TweenFade(0f, inDuration * 0.5f).SetEase(Ease.InSine).SetDelay(inDuration * 0.5f);
        path.PlayIn(inDuration, TransitionInCompleted);
    }

    private void TransitionOut()
    {
        IsPlaying = true;
        var path = RealityCamPos.Instance;
        if (path is null) { Wait(MissingPathDelay, TransitionOutCompleted); return; }
        Show(startAlpha: 0f);
        // Fades without a delay, so the image is opaque at half time (1 s of 2 s) and covers the
        // view for the rest of the flight.
        if (renderImage is not null) fade = renderImage.TweenFade(1f, outDuration * 0.5f).SetEase(Ease.InSine);
        path.PlayOut(outDuration, TransitionOutCompleted);
    }

    private void TransitionInCompleted()
    {
        IsPlaying = false;
        fade.Kill();
        Hide();
        ReleaseTarget();
        // Goes back only if REALITY_CHANGE is still current, so a late callback cannot override a
        // state set in the meantime.
        if (GameController.Instance is { CurrentGameState: GameState.REALITY_CHANGE } gc) gc.SetLastGameState();
    }

    private void TransitionOutCompleted()
    {
        IsPlaying = false;
        fade.Kill();
        ReleaseTarget();
        LeaveLevel();
    }

    /// <summary>
    /// The finished level hands over to the main menu. Until the menu scene exists the current world's level loads
    /// again (the world the finished one unlocked, once the player chose it), so the loop stays playable.
    /// </summary>
    private void LeaveLevel()
    {
        if (Engine.Scenes.Exists(SceneFlow.MainMenuScene))
        {
            SceneFlow.LoadMainMenu();
            return;
        }
        var level = WorldsConfigs.Instance.CurrentWorld.LevelsConfig;
        if (level is null) { EngineLog.Warning("RealityCamera: no main menu and no level to go to"); return; }
        level.LoadCurrentLevel();
    }

    private void Show(float startAlpha)
    {
        if (UITransform is not null)
        {
            // Detached from its parent, the image's active state no longer depends on the
            // parent's.
            UITransform.SetParent(null, worldPositionStays: true);
            UITransform.GameObject.SetActive(true);
        }
        if (camera is not null)
        {
            // Frees the texture of an earlier Show before the field is overwritten, which would
            // lose the only reference used to release it.
            ReleaseTarget();
            var screen = Engine.Screen;
            // At least one pixel each way, so a window reported as 0 by 0 still gives a valid
            // texture size.
            target = new RenderTexture(Math.Max(1, screen.Width), Math.Max(1, screen.Height), 24, "RealityView");
            camera.TargetTexture = target;
            camera.Enabled = true;
        }
        if (renderImage is not null)
        {
            renderImage.Texture = target;
            renderImage.Color = renderImage.Color.WithAlpha(startAlpha);
        }
    }

    private void Hide()
    {
        if (camera is not null) camera.Enabled = false;
        UITransform?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Can be called repeatedly, since target is null after the first call. The camera and the
    /// image are unhooked before the release, and only where they still hold this texture, so one
    /// assigned elsewhere stays.
    /// </summary>
    private void ReleaseTarget()
    {
        if (target is null) return;
        if (camera is not null && ReferenceEquals(camera.TargetTexture, target)) camera.TargetTexture = null;
        if (renderImage is not null && ReferenceEquals(renderImage.Texture, target)) renderImage.Texture = null;
        target.Release();
        target = null;
    }

    private void Wait(float seconds, Action then)
    {
        // One wait at a time: a new one stops the old, whose callback then never runs.
        if (waiting is not null) StopRoutine(waiting);
        waiting = StartRoutine(After(seconds, then));
    }

    private IEnumerator After(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        // Cleared before the callback, so a Wait started from inside it neither stops this routine
        // nor has its own handle wiped.
        waiting = null;
        then();
    }
}
