using Slingway.Game.Core.States;

namespace Slingway.Game.UI.Menu;

/// <summary>A button that takes the player to the main menu.</summary>
public sealed class MainMenuButton : ButtonClickComponent
{
    public override void OnClick() => Clicked();

    public void Clicked() => MainMenu.LoadMainMenu();
}
