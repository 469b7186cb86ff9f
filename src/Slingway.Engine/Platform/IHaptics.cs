namespace Slingway.Engine.Platform;

/// <summary>The vibration motor of the device, where it has one.</summary>
public interface IHaptics
{
    /// <summary>False where there is nothing to vibrate; callers then skip every request.</summary>
    bool IsSupported { get; }

    void Play(HapticType type);

    /// <summary>A rumble of <paramref name="duration"/> seconds; intensity and sharpness 0..1.</summary>
    void PlayContinuous(float intensity, float sharpness, float duration);

    void UpdateContinuous(float intensity, float sharpness);

    void StopContinuous();
}
