using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Diagnostics;

namespace Slingway.Game.Gameplay.Roads;

/// <summary>Lays a coin at each authored position (world, or local with <see cref="localPositions"/>) when the level starts up; the coins join the level.</summary>
public sealed class CoinGenerator : Component, ILevelElement
{
    public List<Vector3> positions = new();
    /// <summary>Read <see cref="positions"/> in this object's own space (so a coin line moves with its object).</summary>
    public bool localPositions;
    public string coinTemplate = "Prefabs/Elements/Coin";

    private readonly List<GameObject> coins = new();

    public IReadOnlyList<GameObject> Coins => coins;

    public void InitElement(LevelBase level)
    {
        if (coins.Count > 0) return;
        foreach (var p in positions)
        {
            var coin = Engine.Instantiate(coinTemplate, Transform);
            if (coin is null)
            {
                EngineLog.Error($"CoinGenerator '{Name}': coin template '{coinTemplate}' is missing");
                return;
            }
            coin.Transform.SetPositionAndRotation(localPositions ? Transform.TransformPoint(p) : p, Quaternion.Identity);
            coins.Add(coin);
        }
        foreach (var c in coins) level.AddElement(c);
    }

    public void ResetElement() { }
    public void StartElement() { }
    public void StopElement() { }
    public void UpdateTime(float time) { }
}
