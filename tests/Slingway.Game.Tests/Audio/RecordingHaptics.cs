using Slingway.Engine.Platform;

namespace Slingway.Game.Tests.Audio;

/// <summary>A vibration motor that writes down what it was asked: "impact HeavyImpact", "start 0.50 0 5", "update 0.25", "stop".</summary>
public sealed class RecordingHaptics : IHaptics
{
    public List<string> Calls { get; } = new();
    public bool IsSupported { get; init; } = true;
    public void Play(HapticType type) => Calls.Add("impact " + type);
    public void PlayContinuous(float intensity, float sharpness, float duration) => Calls.Add($"start {intensity:0.00} {sharpness} {duration}");
    public void UpdateContinuous(float intensity, float sharpness) => Calls.Add($"update {intensity:0.00}");
    public void StopContinuous() => Calls.Add("stop");
}
