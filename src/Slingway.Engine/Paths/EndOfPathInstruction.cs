using System.Text.Json.Serialization;

namespace Slingway.Engine.Paths;

/// <summary>What a time or distance beyond either end of a path means.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<EndOfPathInstruction>))]
public enum EndOfPathInstruction
{
    /// <summary>Wrap around: past the end starts again at the start, before the start comes from the end.</summary>
    Loop = 0,
    /// <summary>Bounce back: past the end runs back towards the start.</summary>
    Reverse = 1,
    /// <summary>Stay at the nearer end.</summary>
    Stop = 2,
}
