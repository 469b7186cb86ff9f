using Slingway.Engine;

namespace Slingway.Game.UI.Menu;

/// <summary>The root of the "MainMenu" scene file: builds the menu (<see cref="MainMenuView"/>) onto its object as the scene loads.</summary>
public sealed class MainMenuScene : Component
{
    protected override void Awake() => MainMenuView.Build(Engine, GameObject);
}
