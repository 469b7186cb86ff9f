using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Game.UI.Menu;

namespace Slingway.Game.UI.Shop;

/// <summary>The car shop as the main menu's shop page: the menu's own title, wallet and tabs stay around it.</summary>
public sealed class CarShopMenuPage : IMenuShopPage
{
    public CarShopPage.Parts? Parts { get; private set; }

    /// <summary>Offers the shop to the menu (the menu asks for it as it is built).</summary>
    public static void Register() => Registry.Set<IMenuShopPage>(new CarShopMenuPage());

    public void Build(GameEngine engine, RectTransform page)
    {
        // The menu's paged scroll shows and hides its pages; the page must not follow the states itself.
        Parts = CarShopPage.Build(engine, page.Transform, followStates: false, layout: CarShopPage.Layout.InMenu);
    }
}
