using Slingway.Engine;
using Slingway.Engine.Rendering;
using Slingway.Engine.Tweening;
using Slingway.Engine.UI;
using Slingway.Game.Core.States;
using Slingway.Game.Gameplay.Cameras;

namespace Slingway.Game.UI.Effects;

/// <summary>
/// Covers the 3D scene with fog for a moment when the game enters one of <see cref="ShowGameStates"/>: the fog closes
/// in from <see cref="fromFogStart"/>/<see cref="fromFogEnd"/> to <see cref="toFogStart"/>/<see cref="toFogEnd"/>,
/// then opens back out, on unscaled time. A request while a blink runs is ignored.
/// </summary>
/// <remarks>
/// The blink always ends at the "from" distances and in <see cref="fogColor"/>, whatever the fog was before. A level
/// whose fog differs from the defaults keeps its look by authoring those values from its own fog: with
/// <see cref="fromSceneFog"/> they are read from the level's <see cref="SceneFog"/> when the blink starts.
/// </remarks>
public sealed class UiFogBlink : Component
{
    public float showDelay;
    public float hideDelay;
    public float showDuration = 0.5f;
    public float hideDuration = 0.5f;
    public float fromFogStart = 50f;
    public float fromFogEnd = 100f;
    public float toFogStart;
    public float toFogEnd = 0.01f;
    public Ease showEase;
    public Ease hideEase;
    public Color fogColor = new(0.62f, 0.8f, 0.95f);
    public List<GameState> ShowGameStates = new();

    /// <summary>Take the open-scene distances and the fog colour from the level's <see cref="SceneFog"/> instead of the
    /// authored ones.</summary>
    public bool fromSceneFog;

    public readonly UiEvent OnBlinkStart = new();
    public readonly UiEvent OnBlinkMiddle = new();
    public readonly UiEvent OnBlinkHide = new();

    private GameController? controller;
    private Tween startTween, endTween;
    private bool fogStatus;
    private float durationMultiplier = 1f;

    public bool IsShowed { get; private set; }

    protected override void Start()
    {
        if (fromSceneFog) TakeSceneFog();
        controller = GameController.Instance;
        if (controller is null) return;
        controller.OnGameStateChangedEvent += OnGameStateChanged;
        if (ShowGameStates.Count > 0) OnGameStateChanged(controller.CurrentGameState, []);
    }

    protected override void OnDestroy()
    {
        Kill();
        if (controller is not null && !GameController.GameWasDestroyed) controller.OnGameStateChangedEvent -= OnGameStateChanged;
        controller = null;
    }

    private void OnGameStateChanged(GameState state, object[] args)
    {
        if (ShowGameStates.Contains(state)) ShowBlink(1f);
    }

    public void ShowBlink() => ShowBlink(1f);

    public void ShowBlink(float durationMultiplier)
    {
        if (IsShowed) return;
        this.durationMultiplier = float.IsFinite(durationMultiplier) ? durationMultiplier : 0f;
        IsShowed = true;
        Kill();
        if (fromSceneFog) TakeSceneFog();
        var settings = Engine.Rendering.RenderSettings;
        fogStatus = settings.Fog;
        // The renderer's fog is linear; switching it on is all "linear mode" takes.
        if (!fogStatus) settings.Fog = true;
        settings.FogColor = fogColor;
        OnBlinkStart.Invoke();

        float m = this.durationMultiplier;
        if (m > 0f)
        {
            // The closing phase runs from the open scene's distances, not from whatever the fog was.
            settings.FogStartDistance = fromFogStart;
            settings.FogEndDistance = fromFogEnd;
            startTween = FogTo(settings, start: true, toFogStart, showDuration * m, showEase, showDelay).OnComplete(Covered);
            endTween = FogTo(settings, start: false, toFogEnd, showDuration * m, showEase, showDelay);
        }
        else
        {
            settings.FogStartDistance = toFogStart;
            settings.FogEndDistance = toFogEnd;
            Covered();
        }
    }

    private void Covered()
    {
        // The end distance's tween may be a frame behind the start's: the scene is covered only once both are there.
        endTween.Kill(complete: true);
        OnBlinkMiddle.Invoke();
        Kill();
        var settings = Engine.Rendering.RenderSettings;
        float m = durationMultiplier;
        if (m > 0f)
        {
            startTween = FogTo(settings, start: true, fromFogStart, hideDuration * m, hideEase, hideDelay).OnComplete(Ended);
            endTween = FogTo(settings, start: false, fromFogEnd, hideDuration * m, hideEase, hideDelay);
        }
        else
        {
            settings.FogStartDistance = fromFogStart;
            settings.FogEndDistance = fromFogEnd;
            Ended();
        }
    }

    private void Ended()
    {
        var settings = Engine.Rendering.RenderSettings;
        settings.FogStartDistance = fromFogStart;
        settings.FogEndDistance = fromFogEnd;
        if (!fogStatus) settings.Fog = false;
        OnBlinkHide.Invoke();
        IsShowed = false;
    }

    private Tween FogTo(RenderSettings settings, bool start, float to, float duration, Ease ease, float delay)
    {
        var tweens = TweenSystem.Of(Engine);
        var tween = start
            ? tweens.To(settings, static o => ((RenderSettings)o).FogStartDistance, static (o, v) => ((RenderSettings)o).FogStartDistance = v, to, duration)
            : tweens.To(settings, static o => ((RenderSettings)o).FogEndDistance, static (o, v) => ((RenderSettings)o).FogEndDistance = v, to, duration);
        return tween.SetEase(ease).SetUpdate(unscaled: true).SetDelay(delay).SetLink(GameObject);
    }

    private void Kill()
    {
        startTween.Kill();
        endTween.Kill();
    }

    private void TakeSceneFog()
    {
        if (EngineAccessFog() is not { } fog) return;
        fromFogStart = fog.fogStart;
        fromFogEnd = Math.Max(fog.fogEnd, fog.fogStart + 0.01f);
        fogColor = fog.fogColor;
    }

    private SceneFog? EngineAccessFog() => GameObject.GetComponent<SceneFog>() ?? Engine.FindObjectOfType<SceneFog>();
}
