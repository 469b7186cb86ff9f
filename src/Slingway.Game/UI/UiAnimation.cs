using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Rendering;
using Slingway.Engine.Tweening;
using Slingway.Engine.UI;
using Slingway.Game.Audio;
using Slingway.Game.Core.States;

namespace Slingway.Game.UI;

/// <summary>
/// Shows and hides a screen, panel, button group or overlay by game state: the element lists the states it is
/// visible in, and every state change moves, scales, turns and fades it in or out. Owners may also drive it directly.
/// </summary>
/// <remarks>
/// <para>Transitions run on unscaled time, so a paused game still animates its screens. A new transition kills the
/// running one without its end event; a transition in the direction of the last one is ignored and raises nothing.
/// <see cref="IsShowed"/> switches when a transition starts, <see cref="IsAnimating"/> covers its length.</para>
/// <para>Initialisation runs once, at start or at the first show or hide: children first, then this element takes
/// the current state at once, without animation. A popup state leaves elements that are not listed for it as they
/// are, so the screens under a popup stay. A state change may carry a <see cref="UiAnimationStateChangeSettings"/>
/// whose multiplier scales the durations (not the delays) of the transitions it causes.</para>
/// <para>The position is the anchored position (with the local z) of an element with a rectangle, the local
/// position of a world-space object. A world-space object fades through copies of its renderers' materials.</para>
/// </remarks>
public class UiAnimation : Component
{
    // Authored settings; the defaults apply when content sets nothing.
    public string onShowSound = "";
    public float Delay;
    public float OutDelay;
    public bool fadeInOut;
    public float ShowDuration = 0.5f;
    /// <summary>Negative: <see cref="ShowDuration"/> applies.</summary>
    public float HideDuration = -1f;
    public Vector3 HidePos;
    public Vector3 ShowPos;
    /// <summary>When its x or y is not 0, the shown position is where the element stands at initialisation and the hidden one is that plus this.</summary>
    public Vector3 DeltaPos;
    public Ease showEase;
    public Ease hideEase;
    public bool PlayStopOnEnableDisable;
    public bool ignoreChangeSettings;
    public bool animScale;
    public Vector3 showScale;
    public Vector3 hideScale;
    public Ease scaleEase;
    public Ease scaleEaseHide;
    public List<GameState> ShowGameStates = new();
    public bool animRot;
    public Vector3 showRot;
    public Vector3 hideRot;
    public Ease rotEase;
    public Ease rotEaseHide;
    public bool UseGameStateToShowHide = true;
    public bool DisableButtons = true;
    public bool EnableDisableObject = true;

    private readonly List<Button> buttons = new();
    private readonly List<Material> fadeMaterials = new();
    private Tween positionTween, scaleTween, rotationTween, alphaTween;
    private bool? shownFlag;
    private bool isInit;
    private bool isInInitProcess;
    private bool soundPending;
    private RectTransform? rect;
    private CanvasGroup? canvasGroup;
    private GameController? controller;
    private Action? finishShow, finishHide, raiseHideStart, playShowSound;
    private GameStateChangedHandler? stateChanged;

    /// <summary>Raised when a hide starts, with true when the hide happens during initialisation.</summary>
    public UiEvent<bool> OnWillHideIsInInitParam { get; } = new();
    public UiEvent OnWillHide { get; } = new();
    public UiEvent OnHide { get; } = new();
    public UiEvent OnHideEnd { get; } = new();
    public UiEvent OnShow { get; } = new();
    public UiEvent OnShowEnd { get; } = new();

    /// <summary>True from the start of a show until the start of a hide.</summary>
    public bool IsShowed { get; private set; }

    /// <summary>True while a show or a hide runs.</summary>
    public bool IsAnimating { get; private set; }

    /// <summary>Shown by a popup's owner; cleared by every hide.</summary>
    public bool isShowedAsPopup;

    /// <summary>The last game state this element handled.</summary>
    public GameState? LastState { get; private set; }

    /// <summary>The element's own buttons: those below it whose nearest element is this one.</summary>
    public IReadOnlyList<Button> Buttons => buttons;

    private bool IsRect => (rect ??= GetComponent<RectTransform>()) is not null;

    /// <summary>The anchored position with the local z for a rectangle, else the local position.</summary>
    public Vector3 LocalPosition
    {
        get => IsRect ? rect!.AnchoredPosition3D : Transform.LocalPosition;
        set
        {
            if (IsRect) rect!.AnchoredPosition3D = value;
            else Transform.LocalPosition = value;
        }
    }

    /// <summary>The alpha the element is drawn with: its canvas group's, or its faded materials'.</summary>
    public float Alpha
    {
        get => IsRect ? canvasGroup?.Alpha ?? 1f : fadeMaterials.Count > 0 ? fadeMaterials[0].Color.A : 1f;
        set
        {
            if (IsRect)
            {
                canvasGroup ??= GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
                canvasGroup.Alpha = value;
                return;
            }
            foreach (var m in fadeMaterials) m.Color = m.Color with { A = value };
        }
    }

    protected override void Awake()
    {
        finishShow = FinishShow;
        finishHide = FinishHide;
        raiseHideStart = RaiseHideStart;
        playShowSound = PlayShowSound;
        stateChanged = OnGameStateChanged;
        CollectButtons();
        if (fadeInOut && !IsRect) TakeFadeMaterials();
    }

    protected override void Start() => Init();

    protected override void OnEnable()
    {
        if (PlayStopOnEnableDisable) Show(1f);
    }

    protected override void OnDisable()
    {
        if (PlayStopOnEnableDisable && !GameObject.IsDestroyed) Hide(1f);
    }

    protected override void OnDestroy() => CleanUp();

    /// <summary>Runs once: children first, then this element takes the current state at once.</summary>
    public void Init()
    {
        if (isInit) return;
        isInit = true;
        isInInitProcess = true;
        EnsureDelegates();
        // Settings a builder wrote after creation count from here.
        CollectButtons();
        if (fadeInOut && !IsRect && fadeMaterials.Count == 0) TakeFadeMaterials();
        var below = new List<UiAnimation>();
        GameObject.GetComponentsInChildren(below, includeInactive: true);
        foreach (var child in below)
            if (!ReferenceEquals(child, this)) child.Init();

        if (DeltaPos.X != 0f || DeltaPos.Y != 0f)
        {
            DeltaPos.Z = 0f;
            ShowPos = LocalPosition;
            HidePos = ShowPos + DeltaPos;
        }

        controller = GameController.Instance;
        if (controller is not null) controller.OnGameStateChangedEvent += stateChanged;

        if (UseGameStateToShowHide)
            HandleState(controller?.CurrentGameState ?? GameState.LAUNCH, 0f);
        else
            Hide(0f);
        isInInitProcess = false;
    }

    public void Show() => Show(1f);
    public void ShowNow() => Show(0f);
    public void Show(bool now) => Show(now ? 0f : 1f);

    /// <summary>Shows the element over <see cref="ShowDuration"/> × <paramref name="durationMultipler"/>; 0 or below jumps to the end.</summary>
    public virtual void Show(float durationMultipler)
    {
        if (IsDestroyed || GameObject.IsDestroyed) return;
        Init();
        if (shownFlag == true || !CanShow) return;
        IsShowed = true;
        shownFlag = true;
        if (EnableDisableObject) GameObject.SetActive(true);
        KillAnimations();
        IsAnimating = true;
        if (DisableButtons) SetButtonsInteractable(true);

        if (durationMultipler <= 0f || float.IsNaN(durationMultipler))
        {
            if (animScale) Transform.LocalScale = showScale;
            if (animRot) Transform.LocalEulerAngles = showRot;
            if (fadeInOut) Alpha = 1f;
            LocalPosition = ShowPos;
            soundPending = true;
            PlayShowSound();
            OnShow.Invoke();
            FinishShow();
            return;
        }

        float d = ShowDuration * durationMultipler;
        var tweens = Engine.Tweens;
        soundPending = true;
        if (animScale) scaleTween = Setup(tweens.To(Transform, GetScale, SetScale, showScale, d), scaleEase, Delay);
        if (animRot) rotationTween = Setup(tweens.To(Transform, GetRotation, SetRotation, VectorMath.Euler(showRot), d), rotEase, Delay);
        if (fadeInOut)
        {
            if (d <= 0f) Alpha = 1f;
            else alphaTween = Setup(tweens.To(this, GetAlpha, SetAlpha, 1f, d), Ease.Linear, Delay);
        }
        positionTween = Setup(tweens.To(this, GetPosition, SetPosition, ShowPos, d), showEase, Delay).OnComplete(finishShow!);
        OnShow.Invoke();
    }

    /// <summary>Whether a show may start; subclasses refuse one by answering false.</summary>
    protected virtual bool CanShow => true;

    public void Hide() => Hide(1f);
    public void HideNow() => Hide(0f);
    public void Hide(bool now) => Hide(now ? 0f : 1f);

    /// <summary>Hides the element over the hide duration × <paramref name="durationMultipler"/>; 0 or below jumps to the end.</summary>
    public void Hide(float durationMultipler)
    {
        if (IsDestroyed || GameObject.IsDestroyed)
        {
            CleanUp();
            return;
        }
        Init();
        if (shownFlag == false || !GameObject.ActiveInHierarchy) return;
        IsShowed = false;
        shownFlag = false;
        isShowedAsPopup = false;
        soundPending = false;
        float d = (HideDuration < 0f ? ShowDuration : HideDuration) * durationMultipler;

        KillAnimations();
        IsAnimating = true;
        OnWillHideIsInInitParam.Invoke(isInInitProcess);
        OnWillHide.Invoke();
        if (DisableButtons) SetButtonsInteractable(false);

        if (durationMultipler <= 0f || float.IsNaN(durationMultipler))
        {
            if (animScale) Transform.LocalScale = hideScale;
            if (animRot) Transform.LocalEulerAngles = hideRot;
            if (fadeInOut) Alpha = 0f;
            LocalPosition = HidePos;
            OnHide.Invoke();
            FinishHide();
            return;
        }

        var tweens = Engine.Tweens;
        if (animScale) scaleTween = Setup(tweens.To(Transform, GetScale, SetScale, hideScale, d), scaleEaseHide, OutDelay);
        if (animRot) rotationTween = Setup(tweens.To(Transform, GetRotation, SetRotation, VectorMath.Euler(hideRot), d), rotEaseHide, OutDelay);
        if (fadeInOut)
        {
            if (d <= 0f) Alpha = 0f;
            else alphaTween = Setup(tweens.To(this, GetAlpha, SetAlpha, 0f, d), Ease.Linear, OutDelay);
        }
        positionTween = Setup(tweens.To(this, GetPosition, SetPosition, HidePos, d), hideEase, OutDelay)
            .OnStart(raiseHideStart!).OnComplete(finishHide!);
    }

    private Tween Setup(Tween tween, Ease ease, float delay)
    {
        tween.SetUpdate(unscaled: true).SetDelay(delay).SetId(this);
        if (ease != Ease.Unset) tween.SetEase(ease);
        if (soundPending) tween.OnStart(playShowSound!);
        return tween;
    }

    private void RaiseHideStart() => OnHide.Invoke();

    private void PlayShowSound()
    {
        // Once per show, when its first animation starts.
        if (!soundPending) return;
        soundPending = false;
        if (IsShowed && !string.IsNullOrEmpty(onShowSound)) GameSounds.Play(onShowSound);
    }

    private void FinishShow()
    {
        soundPending = false;
        KillAnimations();
        IsAnimating = false;
        OnShowEnd.Invoke();
    }

    private void FinishHide()
    {
        KillAnimations();
        IsAnimating = false;
        OnHideEnd.Invoke();
        if (EnableDisableObject && !GameObject.IsDestroyed) GameObject.SetActive(false);
    }

    private void OnGameStateChanged(GameState state, object[] args)
    {
        if (!UseGameStateToShowHide) return;
        float m = 1f;
        if (!ignoreChangeSettings)
        {
            foreach (var arg in args)
            {
                if (arg is not UiAnimationStateChangeSettings settings) continue;
                m = settings.showHideDurationMultipler;
                break;
            }
        }
        HandleState(state, m);
    }

    private void HandleState(GameState state, float multiplier)
    {
        if (ShowGameStates.Contains(state)) Show(multiplier);
        else if (!GameStates.ItIsPopupState(state) || GameStates.ItIsPopupState(ShowGameStates)) Hide(multiplier);
        LastState = state;
    }

    private void KillAnimations()
    {
        // Killed without completing: a transition cut short raises no end event.
        positionTween.Kill();
        scaleTween.Kill();
        rotationTween.Kill();
        alphaTween.Kill();
        positionTween = scaleTween = rotationTween = alphaTween = default;
    }

    private void SetButtonsInteractable(bool value)
    {
        foreach (var b in buttons)
            if (!b.IsDestroyed) b.Interactable = value;
    }

    /// <summary>Collects the element's own buttons again (a builder that adds them after creation calls it).</summary>
    public void CollectButtons()
    {
        buttons.Clear();
        var found = new List<Button>();
        GameObject.GetComponentsInChildren(found, includeInactive: true);
        foreach (var b in found)
            if (ReferenceEquals(b.GameObject.GetComponentInParent<UiAnimation>(), this)) buttons.Add(b);
    }

    private void TakeFadeMaterials()
    {
        // Each distinct material gets one copy of its own, whose alpha carries the fade of this element.
        var renderers = new List<Renderer>();
        GameObject.GetComponentsInChildren(renderers, includeInactive: true);
        var copies = new Dictionary<Material, Material>(ReferenceEqualityComparer.Instance);
        foreach (var r in renderers)
        {
            if (r.SharedMaterial is not { } source) continue;
            if (!copies.TryGetValue(source, out var copy))
            {
                copy = new Material(source) { BlendMode = BlendMode.Transparent };
                copies[source] = copy;
                fadeMaterials.Add(copy);
            }
            r.SharedMaterial = copy;
        }
    }

    private void EnsureDelegates()
    {
        // Init may run (through a parent) before this component's Awake.
        finishShow ??= FinishShow;
        finishHide ??= FinishHide;
        raiseHideStart ??= RaiseHideStart;
        playShowSound ??= PlayShowSound;
        stateChanged ??= OnGameStateChanged;
    }

    private void CleanUp()
    {
        KillAnimations();
        if (controller is not null && !GameController.GameWasDestroyed && stateChanged is not null)
            controller.OnGameStateChangedEvent -= stateChanged;
        controller = null;
    }

    private static Vector3 GetScale(object o) => ((Transform)o).LocalScale;
    private static void SetScale(object o, Vector3 v) => ((Transform)o).LocalScale = v;
    private static Quaternion GetRotation(object o) => ((Transform)o).LocalRotation;
    private static void SetRotation(object o, Quaternion q) => ((Transform)o).LocalRotation = q;
    private static float GetAlpha(object o) => ((UiAnimation)o).Alpha;
    private static void SetAlpha(object o, float a) => ((UiAnimation)o).Alpha = a;
    private static Vector3 GetPosition(object o) => ((UiAnimation)o).LocalPosition;
    private static void SetPosition(object o, Vector3 v) => ((UiAnimation)o).LocalPosition = v;
}
