namespace Slingway.Engine.Audio;

/// <summary>The raw tone of a <see cref="SoundPart"/>. Square and saw are band-limited at their edges, so high notes
/// stay clean instead of whistling.</summary>
public enum Waveform { Sine, Square, Triangle, Saw, Noise }
