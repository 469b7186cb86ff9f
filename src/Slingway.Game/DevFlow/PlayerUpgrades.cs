namespace Slingway.Game.DevFlow;

/// <summary>
/// The slingshot and ball levels a player has bought in one world. The chunk being played still caps them
/// (its desired stats), as it does in the game.
/// </summary>
public readonly record struct PlayerUpgrades(int SlingShotLevel, int BallLevel)
{
    public static PlayerUpgrades None => default;

    public bool IsNone => SlingShotLevel <= 0 && BallLevel <= 0;

    public override string ToString() => $"slingshot {SlingShotLevel}, ball {BallLevel}";
}
