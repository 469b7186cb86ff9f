using System.Text.Json.Serialization;

namespace Slingway.Engine.Animation;

/// <summary>How a curve continues before its first key and after its last one.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<WrapMode>))]
public enum WrapMode
{
    /// <summary>Hold the value of the nearest end key.</summary>
    Clamp = 0,
    /// <summary>Repeat the keyed range.</summary>
    Loop = 1,
    /// <summary>Play the keyed range forward and backward in turn.</summary>
    PingPong = 2,
}
