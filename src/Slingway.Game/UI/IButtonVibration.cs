namespace Slingway.Game.UI;

/// <summary>The short buzz of a button press. The vibrations controller registers itself here; without one a click
/// only sounds.</summary>
public interface IButtonVibration
{
    void PlayButton();
}
