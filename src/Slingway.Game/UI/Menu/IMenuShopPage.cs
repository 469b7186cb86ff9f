using Slingway.Engine;
using Slingway.Engine.UI;

namespace Slingway.Game.UI.Menu;

/// <summary>The car shop's page of the main menu: registered by the shop, built into the menu's shop page as the menu is
/// built. Without one the page says the cars are on their way.</summary>
public interface IMenuShopPage
{
    void Build(GameEngine engine, RectTransform page);
}
