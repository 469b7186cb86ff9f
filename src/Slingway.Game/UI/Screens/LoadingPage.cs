using Slingway.Engine;
using Slingway.Game.Core.SceneFlow;
using Slingway.Game.Core.States;

namespace Slingway.Game.UI.Screens;

/// <summary>
/// The overlay that covers every scene change (one per process, surviving scene loads). Showing it requests
/// <see cref="GameState.LOADING"/>, hides the cross-promotion square and starts its progress bar from zero; hiding
/// gives the square back. The scene flow and the material warm-up reach it as the <see cref="ILoadingPage"/>: a show
/// asked for while it is uncovering interrupts the hide, so the warm-up keeps the screen covered after a load.
/// </summary>
public sealed class LoadingPage : OverlayScreen<LoadingPage>, ILoadingPage
{
    public const string ObjectName = "LoadingPage";

    /// <summary>Above every screen and the HUD, below the load-error message (a failed load shows it as the page lifts).</summary>
    public const int SortOrder = 19000;

    /// <summary>The progress bar, when the page has one.</summary>
    public LoadingProgressBar? progressBar;

    /// <summary>The page of this process, or null before it is made.</summary>
    public static LoadingPage? Instance => Registry.Get<LoadingPage>() is { IsDestroyed: false } page ? page : null;

    /// <summary>Covers the screen; <paramref name="onShowEnd"/> runs once it is fully shown (at once when there is no page).</summary>
    public static void ShowLoadingPage(Action? onShowEnd = null, bool showBackground = true, float duration = -1f)
    {
        if (Instance is { } page) page.ShowPage(onShowEnd, showBackground, duration);
        else onShowEnd?.Invoke();
    }

    /// <summary>Uncovers the screen; <paramref name="onHideEnd"/> runs once it is fully hidden.</summary>
    public static void HideLoadingPage(Action? onHideEnd = null, float duration = -1f, float delay = 0f)
    {
        if (Instance is { } page) page.HidePage(onHideEnd, duration, delay);
        else onHideEnd?.Invoke();
    }

    /// <summary>Ends a running hide at once, then shows.</summary>
    public static void InterruptHideAndShow(Action? onShowEnd = null, bool showBackground = true, float duration = -1f)
    {
        if (Instance is { } page) page.InterruptHideAndShowPage(onShowEnd, showBackground, duration);
        else onShowEnd?.Invoke();
    }

    /// <summary>Makes the page (its look is <see cref="LoadingPageView"/>), registers it for the scene flow and covers the screen at once.</summary>
    public static LoadingPage Create(GameEngine engine, bool coverNow = true)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var page = LoadingPageView.Build(engine);
        Registry.Set(page);
        Registry.Set<ILoadingPage>(page);
        if (coverNow) page.ShowPage(null, true, 0f);
        return page;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Registry.Remove(this);
        if (Registry.Get<ILoadingPage>() is { } current && ReferenceEquals(current, this)) Registry.Remove<ILoadingPage>();
    }

    protected override void BeforeShow()
    {
        if (Registry.Get<ICrossPromoSquare>() is { } square)
        {
            square.Hide();
            square.IsEnabled = false;
        }
        // A new cover starts an empty bar; covering again during a hide keeps what was reached.
        if (!IsShowed) progressBar?.ResetTo(0f);
    }

    protected override void AfterShowRequested() => GameController.Instance?.SetGameState(GameState.LOADING);

    protected override void BeforeHide()
    {
        if (Registry.Get<ICrossPromoSquare>() is { } square) square.IsEnabled = true;
    }

    bool ILoadingPage.IsShowing => IsShowed;

    event Action? ILoadingPage.HideStarted
    {
        add => HideStartEvent += value;
        remove => HideStartEvent -= value;
    }

    void ILoadingPage.Show(Action? onShown)
    {
        if (IsHiding) InterruptHideAndShowPage(onShown, true, -1f);
        else ShowPage(onShown, true, -1f);
    }

    void ILoadingPage.Hide(float delay) => HidePage(null, -1f, delay);

    void ILoadingPage.SetProgress(float fraction) => progressBar?.SetTarget(fraction);
}
