namespace Slingway.Engine.Platform;

/// <summary>A machine without a vibration motor, such as a desktop: unsupported, and every request does nothing.</summary>
public sealed class NoHaptics : IHaptics
{
    public bool IsSupported => false;
    public void Play(HapticType type) { }
    public void PlayContinuous(float intensity, float sharpness, float duration) { }
    public void UpdateContinuous(float intensity, float sharpness) { }
    public void StopContinuous() { }
}
