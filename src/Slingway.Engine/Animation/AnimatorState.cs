namespace Slingway.Engine.Animation;

/// <summary>One state of an animator controller: a clip of property tracks and events.</summary>
public sealed class AnimatorState
{
    public string Name { get; set; } = "";

    /// <summary>Length in seconds; 0 or less takes the end of the longest track (1 s without tracks).</summary>
    public float Duration { get; set; }

    public bool Loop { get; set; }

    /// <summary>Playback speed of this state, multiplied by the animator's and by <see cref="SpeedParameter"/>.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Optional float parameter that multiplies the speed.</summary>
    public string? SpeedParameter { get; set; }

    /// <summary>Optional float parameter that sets the normalized time directly instead of playing (a blend).</summary>
    public string? TimeParameter { get; set; }

    public List<AnimatorTrack> Tracks { get; set; } = [];
    public List<AnimatorStateEvent> Events { get; set; } = [];

    /// <summary>The effective length in seconds.</summary>
    public float Length
    {
        get
        {
            if (Duration > 0f)
                return Duration;
            float end = 0f;
            foreach (var t in Tracks)
                end = MathF.Max(end, t.Curve.EndTime);
            return end > 0f ? end : 1f;
        }
    }
}
