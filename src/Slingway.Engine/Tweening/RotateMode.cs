using System.Text.Json.Serialization;

namespace Slingway.Engine.Tweening;

/// <summary>How a rotation tween given in Euler angles travels.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<RotateMode>))]
public enum RotateMode
{
    /// <summary>The shortest way to the target orientation.</summary>
    Fast = 0,
    /// <summary>Angle by angle from the current Euler angles to the target ones, so 360° or more makes full turns.</summary>
    FastBeyond360 = 1,
}
