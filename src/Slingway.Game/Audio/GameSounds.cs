/*
 * Forwards each static call to whichever player the registry holds at that moment; nothing is
 * cached here, so a player registered or replaced later is used from the next call on.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Diagnostics;

namespace Slingway.Game.Audio;

/// <summary>
/// Named sounds for gameplay code, through the registered <see cref="ISoundPlayer"/>. Without one the calls are
/// noted at debug level and skipped.
/// </summary>
public static class GameSounds
{
    private static ISoundPlayer? Player => Registry.Get<ISoundPlayer>();

    public static void Play(string name, float volume = 1f)
    {
        if (Player is { } p) p.Play(name, 0f, volume);
        else Missing("sound", name);
    }

    public static void PlayAt(string name, Vector3 position, float volume = 1f)
    {
        if (Player is { } p) p.Play(name, 0f, volume, position);
        else Missing("sound", name);
    }

    /// <summary>
    /// Unlike the play calls, a stop or a volume change made without a player leaves no debug note.
    /// </summary>
    public static void Stop(string name, float fadeDuration = 0f) => Player?.Stop(name, fadeDuration);

    public static void SetVolume(string name, float volume) => Player?.SetVolume(name, volume);

    public static void PlayRandom(string group, float volume = 1f)
    {
        if (Player is { } p) p.PlayRandom(group, 0f, volume);
        else Missing("sound group", group);
    }

    private static void Missing(string what, string name)
    {
        // The level is checked first so that the message string is not built when debug logging is
        // off.
        if (EngineLog.IsEnabled(EngineLogLevel.Debug)) EngineLog.Debug($"{what} '{name}' (no sound player)");
    }
}
