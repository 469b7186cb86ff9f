namespace Slingway.Game.Gameplay.Cameras;

/// <summary>Passed among a state change's arguments to scale the camera placements' durations.</summary>
public sealed class CameraGameStateChangeSettings
{
    public float cameraDurationChangeMultipler = 1f;

    public CameraGameStateChangeSettings() { }

    public CameraGameStateChangeSettings(float multiplier) => cameraDurationChangeMultipler = multiplier;
}
