using Slingway.Engine;
using Slingway.Engine.Animation;
using Slingway.Game.DevFlow;
using Slingway.Game.DevFlow.Simulation;
using Slingway.Game.Gameplay;
using Slingway.Game.Progression;

namespace Slingway.Game.Tests.Progression;

/// <summary>
/// The authored content never sells a level that buys nothing: past its curves' last key a level costs the same and
/// gives the same value, so the caps (a chunk's desired stats, the bonus's own maximum) stop at the curves' ends.
/// </summary>
public sealed class UpgradeCapsTests : IDisposable
{
    private readonly IDisposable scope = Registry.BeginScope();

    public void Dispose() => scope.Dispose();

    private static float End(AnimationCurve curve) => curve.Keys.Length == 0 ? 0 : curve.Keys[^1].Time;

    private static float LastUsefulLevel(Upgradable u) => MathF.Min(End(u.LevelValueCurve), End(u.UpgradeCostCurve));

    [Fact]
    public void NoCapLiesPastTheCurves()
    {
        var problems = new List<string>();
        foreach (int world in EconomySimulation.PlayableWorlds(null))
        {
            using var session = LevelSession.Open(world, 0);
            var sling = UpgradablesConfig.Get(UpgradableType.SlingShot)!;
            var ball = UpgradablesConfig.Get(UpgradableType.Ball)!;
            var bonus = UpgradablesConfig.Get(UpgradableType.Bonus)!;
            if (world == 0 && bonus.MaxLevel > LastUsefulLevel(bonus))
                problems.Add($"{bonus.AssetName}: maxLevel {bonus.MaxLevel}, curves end at {LastUsefulLevel(bonus)}");
            var scene = WorldsConfigs.Instance.CurrentLevel!.SceneName;
            foreach (var chunk in LevelChunksController.Instance!.Chunks)
            {
                int slingCap = (int)chunk.desiredStats.X + 1, ballCap = (int)chunk.desiredStats.Y + 1;
                if (slingCap > LastUsefulLevel(sling)) problems.Add($"{scene} {chunk.Name}: slingshot cap {slingCap}, curves end at {LastUsefulLevel(sling)}");
                if (ballCap > LastUsefulLevel(ball)) problems.Add($"{scene} {chunk.Name}: ball cap {ballCap}, curves end at {LastUsefulLevel(ball)}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
