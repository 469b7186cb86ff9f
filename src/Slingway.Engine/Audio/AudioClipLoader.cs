/*
 * Finds the file behind a sound's resource path and makes an AudioClip from it; Register installs
 * Load as the store's loader for clips. The first extension found decides the outcome: a .wav that
 * fails to decode gives null even if an .ogg lies beside it.
 */
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Resources;

namespace Slingway.Engine.Audio;

/// <summary>
/// Loads clips by resource path ("Sounds/button"): content/&lt;path&gt;.wav, then .ogg, then a .json recipe
/// that is generated at load. Unreadable files give null and one log line.
/// </summary>
public static class AudioClipLoader
{
    public static void Register(ResourceStore resources) => resources.RegisterLoader<AudioClip>(Load);

    public static AudioClip? Load(ResourceStore resources, string path)
    {
        // Trimming keeps "Sounds/button/" from producing an empty name; the lookups below use the
        // path unchanged.
        var name = Path.GetFileName(path.TrimEnd('/'));
        if (resources.FindFile(path, ".wav") is { } wav)
        {
            var clip = WavCodec.Decode(name, File.ReadAllBytes(wav), out var error);
            if (clip == null) EngineLog.Error($"Sound '{path}' ({wav}) cannot be read: {error}.");
            return clip;
        }
        if (resources.FindFile(path, ".ogg") is { } ogg)
        {
            var data = File.ReadAllBytes(ogg);
            // Only the stream's facts are read here and the data stays encoded. Frames and rate
            // give the clip its length: 96000 frames at 48000 Hz last 2 seconds.
            if (OggVorbisInfo.TryRead(data, out var channels, out var rate, out var frames, out var error))
                return AudioClip.FromEncoded(name, data, ".ogg", frames, channels, rate);
            EngineLog.Error($"Sound '{path}' ({ogg}) cannot be read: {error}.");
            return null;
        }
        if (resources.FindFile(path, ".json") is not null)
        {
            var recipe = resources.LoadJson<SoundRecipe>(path);
            if (recipe == null) return null;
            if (recipe.Parts.Count == 0)
            {
                EngineLog.Error($"Sound '{path}' has no parts to generate.");
                return null;
            }
            return SoundSynth.Render(name, recipe);
        }
        EngineLog.Warning($"Sound '{path}' not found under {resources.ContentRoot} (.wav, .ogg or .json).");
        return null;
    }
}
