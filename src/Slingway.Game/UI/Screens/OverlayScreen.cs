using Slingway.Engine;
using Slingway.Engine.UI;

namespace Slingway.Game.UI.Screens;

/// <summary>
/// A full-screen overlay driven by requests rather than by game state: the loading page and the waiting screen.
/// Each request carries a completion action that runs once the overlay is fully shown (or hidden).
/// </summary>
/// <remarks>
/// <para>Requests made before the overlay is ready do not wait: their action runs at once. A show requested while
/// the overlay is already fully shown runs its action at once; one requested while it is still coming in runs when
/// it is in, together with every earlier request's action, each once, in request order. A hide drops the pending
/// show actions; a show during a hide drops the pending hide action.</para>
/// <para>The flag and the four notifications are class-wide, so code can listen before the overlay exists; they
/// live in the registry like every process-wide value.</para>
/// </remarks>
public abstract class OverlayScreen<TSelf> : Component where TSelf : OverlayScreen<TSelf>
{
    /// <summary>The overlay's element; its authored show duration is the default of every request.</summary>
    public UiAnimation? content;

    /// <summary>The opaque backdrop, shown only by requests that ask for it.</summary>
    public Image? backgroundContent;

    protected float defaultDuration = 0.5f;
    protected bool isReady;

    private readonly List<Action> actionsOnShowEnd = new();
    private readonly List<Action> running = new();
    private Action? actionOnHideEnd;
    private bool listeningShowEnd, listeningHideEnd;
    private Action? showEndHandler, hideEndHandler;

    private sealed class State
    {
        public bool IsShowed;
        public Action? ShowStart, ShowEnd, HideStart, HideEnd;
    }

    private static State Shared => Registry.GetOrCreate(() => new State());

    /// <summary>True from a show request until the end of the hide that follows.</summary>
    public static bool IsShowed => Shared.IsShowed;

    public static event Action? ShowStartEvent { add => Shared.ShowStart += value; remove => Shared.ShowStart -= value; }
    public static event Action? ShowEndEvent { add => Shared.ShowEnd += value; remove => Shared.ShowEnd -= value; }
    public static event Action? HideStartEvent { add => Shared.HideStart += value; remove => Shared.HideStart -= value; }
    public static event Action? HideEndEvent { add => Shared.HideEnd += value; remove => Shared.HideEnd -= value; }

    public bool IsReady => isReady;

    /// <summary>True while a hide runs (it can still be taken back).</summary>
    public bool IsHiding => listeningHideEnd;

    protected override void Awake()
    {
        showEndHandler = OnContentShowEnd;
        hideEndHandler = OnContentHideEnd;
        if (content is not null) MakeReady();
    }

    /// <summary>Takes the content's authored duration as the default; a builder that adds the content after creation calls it.</summary>
    public void MakeReady()
    {
        if (content is null) return;
        showEndHandler ??= OnContentShowEnd;
        hideEndHandler ??= OnContentHideEnd;
        defaultDuration = content.ShowDuration;
        isReady = true;
    }

    protected override void OnDestroy()
    {
        StopListeningShowEnd();
        StopListeningHideEnd();
    }

    /// <summary>Covers the screen; <paramref name="onShowEnd"/> runs once it is fully shown. A negative duration is the authored one.</summary>
    public void ShowPage(Action? onShowEnd, bool showBackground, float duration)
    {
        if (!isReady || content is null)
        {
            onShowEnd?.Invoke();
            return;
        }
        BeforeShow();
        Shared.IsShowed = true;
        content.ShowDuration = duration >= 0f ? duration : defaultDuration;
        if (backgroundContent is not null) backgroundContent.Enabled = showBackground;
        StopListeningHideEnd();
        actionOnHideEnd = null;

        bool alreadyIn = content.IsShowed && !content.IsAnimating && content.GameObject.ActiveInHierarchy;
        if (!alreadyIn)
        {
            if (onShowEnd is not null) actionsOnShowEnd.Add(onShowEnd);
            ListenShowEnd();
        }
        // The state and the notification come before any action runs: a scene load an action starts may finish
        // within this call.
        AfterShowRequested();
        Shared.ShowStart?.Invoke();
        if (alreadyIn)
        {
            // Fully shown already: nothing more will end, so the action runs now, and only now.
            onShowEnd?.Invoke();
            return;
        }
        // A zero duration covers at once, in this call.
        content.Show(duration == 0f ? 0f : 1f);
    }

    /// <summary>Uncovers the screen; <paramref name="onHideEnd"/> runs once it is fully hidden.</summary>
    public void HidePage(Action? onHideEnd, float duration, float delay)
    {
        if (!isReady || content is null)
        {
            onHideEnd?.Invoke();
            return;
        }
        BeforeHide();
        content.ShowDuration = duration >= 0f ? duration : defaultDuration;
        content.OutDelay = delay > 0f ? delay : 0f;
        actionOnHideEnd = onHideEnd;
        StopListeningShowEnd();
        actionsOnShowEnd.Clear();
        ListenHideEnd();
        content.Hide(duration == 0f ? 0f : 1f);
        Shared.HideStart?.Invoke();
        // Already hidden: the content raises nothing, so the hide ends here.
        if (listeningHideEnd && !content.IsAnimating && !content.IsShowed) OnContentHideEnd();
    }

    /// <summary>Ends a running hide at once (its action runs), then shows.</summary>
    public void InterruptHideAndShowPage(Action? onShowEnd, bool showBackground, float duration)
    {
        if (listeningHideEnd) OnContentHideEnd();
        ShowPage(onShowEnd, showBackground, duration);
    }

    /// <summary>Called as a show starts, before anything changes.</summary>
    protected virtual void BeforeShow() { }

    /// <summary>Called once the content was asked to show.</summary>
    protected virtual void AfterShowRequested() { }

    /// <summary>Called as a hide starts.</summary>
    protected virtual void BeforeHide() { }

    private void OnContentShowEnd()
    {
        StopListeningShowEnd();
        // Actions may request again; they run from a copy, each once.
        running.Clear();
        running.AddRange(actionsOnShowEnd);
        actionsOnShowEnd.Clear();
        foreach (var action in running) action();
        running.Clear();
        Shared.ShowEnd?.Invoke();
    }

    private void OnContentHideEnd()
    {
        Shared.IsShowed = false;
        StopListeningHideEnd();
        var action = actionOnHideEnd;
        actionOnHideEnd = null;
        action?.Invoke();
        Shared.HideEnd?.Invoke();
    }

    private void ListenShowEnd()
    {
        if (listeningShowEnd || content is null) return;
        content.OnShowEnd.AddListener(showEndHandler!);
        listeningShowEnd = true;
    }

    private void StopListeningShowEnd()
    {
        if (!listeningShowEnd) return;
        content?.OnShowEnd.RemoveListener(showEndHandler!);
        listeningShowEnd = false;
    }

    private void ListenHideEnd()
    {
        if (listeningHideEnd || content is null) return;
        content.OnHideEnd.AddListener(hideEndHandler!);
        listeningHideEnd = true;
    }

    private void StopListeningHideEnd()
    {
        if (!listeningHideEnd) return;
        content?.OnHideEnd.RemoveListener(hideEndHandler!);
        listeningHideEnd = false;
    }
}
