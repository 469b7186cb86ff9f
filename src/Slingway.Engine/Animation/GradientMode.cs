using System.Text.Json.Serialization;

namespace Slingway.Engine.Animation;

/// <summary>How a gradient goes from one key to the next.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<GradientMode>))]
public enum GradientMode
{
    /// <summary>Interpolate linearly between neighbouring keys.</summary>
    Blend = 0,
    /// <summary>Hold each key's value from the previous key up to its own time (bands of flat colour).</summary>
    Fixed = 1,
}
