using Slingway.Engine;
using Slingway.Engine.Diagnostics;

namespace Slingway.Game.Audio;

/// <summary>Named sounds for gameplay code. Without a registered player the calls are noted at debug level and skipped.</summary>
public static class GameSounds
{
    public static void Play(string id, float volume = 1f)
    {
        if (Registry.Get<ISoundPlayer>() is { } p) p.Play(id, volume);
        else if (EngineLog.IsEnabled(EngineLogLevel.Debug)) EngineLog.Debug($"sound '{id}' (no sound player)");
    }

    public static void Stop(string id) => Registry.Get<ISoundPlayer>()?.Stop(id);

    public static void PlayRandom(string group, float volume = 1f)
    {
        if (Registry.Get<ISoundPlayer>() is { } p) p.PlayRandom(group, volume);
        else if (EngineLog.IsEnabled(EngineLogLevel.Debug)) EngineLog.Debug($"sound group '{group}' (no sound player)");
    }
}
