using System.Text.Json.Serialization;

namespace Slingway.Game.Audio;

/// <summary>One layer of a <see cref="StateAmbientSource"/>: loud in its <see cref="state"/>, quiet otherwise.</summary>
public sealed class AmbientSourceSetup
{
    public AmbientSoundState state;
    /// <summary>The layer's player, made under the layered source as it starts.</summary>
    [JsonIgnore]
    public SoundSourceItem? source;
    /// <summary>Resource path of the layer's clip.</summary>
    public string clip = "";
    public float fadeInDuration = 1f;
    public float fadeOutDuration = 1f;
    public float maxVolume = 1f;
    public float minVolume;
}
