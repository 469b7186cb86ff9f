using System.Text.Json.Serialization;

namespace Slingway.Engine.Tweening;

/// <summary>How a looping tween starts each further loop.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<LoopType>))]
public enum LoopType
{
    /// <summary>Every loop plays from the start value to the end value.</summary>
    Restart = 0,
    /// <summary>Loops alternate forward and backward (there and back).</summary>
    Yoyo = 1,
    /// <summary>Every loop continues from where the last one ended, by the same change.</summary>
    Incremental = 2,
}
