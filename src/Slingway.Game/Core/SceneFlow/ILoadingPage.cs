using Slingway.Engine;

namespace Slingway.Game.Core.SceneFlow;

/// <summary>The overlay that covers every scene change. The interface registers the real page; until then changes are uncovered.</summary>
public interface ILoadingPage
{
    bool IsShowing { get; }

    /// <summary>Raised when a hide begins.</summary>
    event Action? HideStarted;

    /// <summary>Shows the page; <paramref name="onShown"/> runs once it fully covers the screen.</summary>
    void Show(Action? onShown = null);

    void Hide(float delay = 0f);

    /// <summary>How far the change has come, 0 to 1: the scene load takes the first half, the material warm-up the second.</summary>
    void SetProgress(float fraction) { }

    public static ILoadingPage Current => Registry.Get<ILoadingPage>() ?? Registry.GetOrCreate(() => new Uncovered());

    /// <summary>No overlay: shown at once, hidden at once.</summary>
    private sealed class Uncovered : ILoadingPage
    {
        public bool IsShowing { get; private set; }
        public event Action? HideStarted;

        public void Show(Action? onShown = null)
        {
            IsShowing = true;
            onShown?.Invoke();
        }

        public void Hide(float delay = 0f)
        {
            // Uncovered first, so a listener that covers the screen again at hide-start keeps it covered.
            IsShowing = false;
            HideStarted?.Invoke();
        }
    }
}
