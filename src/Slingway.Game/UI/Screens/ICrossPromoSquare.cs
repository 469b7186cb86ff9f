namespace Slingway.Game.UI.Screens;

/// <summary>The cross-promotion square of the menu, as the loading page sees it: hidden while the page covers the
/// screen, allowed again once it uncovers. The square's controller registers itself; without one nothing happens.</summary>
public interface ICrossPromoSquare
{
    bool IsEnabled { get; set; }

    void Hide();
}
