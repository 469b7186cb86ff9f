namespace Slingway.Framework.CrossPromo;

/// <summary>The two cross-promotion ad units.</summary>
public enum AdUnit
{
    EmbeddedSquare = 0,
    Banner = 1,
}

/// <summary>What the embedded square does after a tap.</summary>
public enum EmbeddedSquareBehaviourOnClick
{
    DoNothing = 0,
    ShowNextVideo = 1,
    Hide = 2,
}
