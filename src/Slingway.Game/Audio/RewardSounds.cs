using Slingway.Engine;
using Slingway.Engine.Routines;

namespace Slingway.Game.Audio;

/// <summary>
/// What the results screens sound and feel like: the chunk won, the rewarded video's reward, each tick of the
/// multiplier dial and its stop, the coins flying into the wallet and landing there. The screens call these.
/// </summary>
public static class RewardSounds
{
    /// <summary>Seconds between the ticks of the coin rattle.</summary>
    public const float CoinRattleGap = 0.1f;

    public static void ChunkCompleted()
    {
        GameSounds.Play(GameSoundNames.ChunkCompleted);
        VibrationsController.PlayWin();
    }

    public static void RewardedVideoGranted() => GameSounds.Play(GameSoundNames.RewardedVideoGame);

    public static void DialTick() => GameSounds.Play(GameSoundNames.DialTick);

    public static void DialStopped() => GameSounds.Play(GameSoundNames.DialStop);

    /// <summary>The coins take off towards the wallet; the rattle runs on <paramref name="host"/> for the flight.</summary>
    public static Routine? CoinFlightStarted(Component host, float duration)
    {
        GameSounds.Play(GameSoundNames.CoinFlight);
        return VibrationsController.PlayCoins(CoinRattleGap, duration, host);
    }

    public static void CoinArrived() => GameSounds.Play(GameSoundNames.CoinArrive);
}
