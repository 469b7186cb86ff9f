using Slingway.Engine;

namespace Slingway.Game.Gameplay.Roads;

/// <summary>Content that exists only on some builds: the desktop build goes with the Android flag.</summary>
public sealed class PlatformActivator : Component
{
    public bool iOS = true;
    public bool Android = true;

    protected override void Start()
    {
        if (!Android) Engine.Destroy(GameObject);
    }
}
