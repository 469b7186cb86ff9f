using Slingway.Engine;
using Slingway.Engine.UI;

namespace Slingway.Game.UI.Scroll;

/// <summary>A page of a <see cref="ScrollSnapRect"/> that learns when it gains and loses focus, and how far it is from it.</summary>
public class ScrollSnapRectItemBase : Component
{
    public UiEvent<ScrollSnapRectItemBase> OnFocused { get; } = new();
    public UiEvent<ScrollSnapRectItemBase> OnUnfocused { get; } = new();

    /// <summary>Whatever the page's owner attaches to it.</summary>
    public List<object> data = new();

    public bool IsFocused { get; private set; }

    public virtual void Focus()
    {
        IsFocused = true;
        OnFocused.Invoke(this);
    }

    public virtual void Unfocus()
    {
        IsFocused = false;
        OnUnfocused.Invoke(this);
    }

    /// <summary>The content's distance from this page's position; pages that react to it override this.</summary>
    public virtual void DistanceToFocus(float distance) { }
}
