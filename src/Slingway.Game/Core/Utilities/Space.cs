namespace Slingway.Game.Core.Utilities;

/// <summary>Which coordinates a transform snapshot uses.</summary>
public enum Space
{
    World = 0,
    Self = 1,
}
