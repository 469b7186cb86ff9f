namespace Slingway.Game.Audio;

/// <summary>The sound names the game's code asks for; each is a sound authored under the sounds controller.</summary>
public static class GameSoundNames
{
    public const string Button = "button";
    public const string CarBuy = "car_buy";
    public const string ChunkCompleted = "ChunkCompleted";
    public const string RewardedVideoGame = "RewardedVideoGame";
    public const string JiggleBeggining = "JiggleBeggining";
    public const string JiggleWin = "JiggleWin";
    public const string JiggleLoose = "JiggleLoose";
    public const string TrackRoll = "TrackRoll";
    /// <summary>A random group.</summary>
    public const string Hit = "hit";
    public const string SlingStretch = "sling_stretch";
    public const string Launch = "launch";
    public const string RoadRoll = "road_roll";
    public const string Trampoline = "trampoline";
    public const string Cannon = "cannon";
    public const string Fan = "fan";
    public const string Coin = "coin";
    public const string Ring = "ring";
    public const string DialTick = "dial_tick";
    public const string DialStop = "dial_stop";
    public const string CoinFlight = "coin_flight";
    public const string CoinArrive = "coin_arrive";
    public const string AmbientIdle = "ambient_idle";
    public const string AmbientAction = "ambient_action";
    public const string MusicMenu = "music_menu";

    /// <summary>Every single sound the code plays by name (the group "hit" and the ambient layers aside).</summary>
    public static readonly string[] Played =
    [
        Button, CarBuy, ChunkCompleted, RewardedVideoGame, JiggleBeggining, JiggleWin, JiggleLoose, TrackRoll,
        SlingStretch, Launch, RoadRoll, Trampoline, Cannon, Fan, Coin, Ring, DialTick, DialStop, CoinFlight, CoinArrive,
    ];
}
