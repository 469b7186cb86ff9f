using Slingway.Engine;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.UI.Effects;

/// <summary>A full-screen object (<see cref="blockObject"/>) that swallows touches while a transition must not be
/// interrupted; drawn above its siblings, off until <see cref="BlockInput"/> turns it on.</summary>
public sealed class InputBlockerScript : Component
{
    public GameObject? blockObject;

    public static InputBlockerScript? Instance => SceneLookup.Find<InputBlockerScript>();

    protected override void Start()
    {
        Transform.SetAsLastSibling();
        blockObject?.SetActive(false);
    }

    public void BlockInput(bool state) => blockObject?.SetActive(state);
}
