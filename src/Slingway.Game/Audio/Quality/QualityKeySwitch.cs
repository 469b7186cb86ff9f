using Slingway.Engine;
using Slingway.Engine.Input;

namespace Slingway.Game.Audio.Quality;

/// <summary>The keyboard's quality button: <see cref="key"/> switches to the other level, as the settings button does.</summary>
public sealed class QualityKeySwitch : Component
{
    public Key key = Key.F9;

    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(key)) QualitySettingsController.Instance.SwitchQualityLevel();
    }
}
