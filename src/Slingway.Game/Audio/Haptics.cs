using Slingway.Engine;

namespace Slingway.Game.Audio;

/// <summary>Vibration patterns the game asks for.</summary>
public interface IHaptics
{
    void PlayContinuous(float intensity, float sharpness, float duration);
    void UpdateContinuous(float intensity);
    void StopContinuous();
    void PlayImpact(HapticImpact impact);
}

public enum HapticImpact { Light, Medium, Heavy }

/// <summary>Haptics for gameplay code. A desktop has no vibration motor, so without a registered device nothing happens.</summary>
public static class Haptics
{
    private static IHaptics? Device => Registry.Get<IHaptics>();

    public static void PlayContinuous(float intensity, float sharpness, float duration) => Device?.PlayContinuous(intensity, sharpness, duration);
    public static void UpdateContinuous(float intensity) => Device?.UpdateContinuous(intensity);
    public static void StopContinuous() => Device?.StopContinuous();
    public static void PlayImpact(HapticImpact impact) => Device?.PlayImpact(impact);
}
