namespace Slingway.Game.Gameplay;

/// <summary>Marks surfaces with elements that act on the car; landing on one counts half toward being grounded.</summary>
public class InteractableObject : Slingway.Engine.Component { }
