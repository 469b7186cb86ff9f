using Slingway.Engine;
using Slingway.Game.DevFlow;

namespace Slingway.Game.Tests.DevFlow;

/// <summary>
/// The shipped levels keep the checker's rules: every chunk of every world is played over the whole drag grid, as a
/// new player and with the upgrades expected there, chunks in parallel. A content change that makes a chunk
/// unwinnable, too easy or too hard, or that lets the straight full pull win again, fails here.
/// </summary>
public sealed class LevelRulesTests : IDisposable
{
    private readonly IDisposable scope = Registry.BeginScope();

    public void Dispose() => scope.Dispose();

    [Fact]
    public void TheShippedLevels_KeepEveryRuleOfTheChecker()
    {
        var result = LevelChecker.CheckAll();
        var broken = CheckerRules.Broken(result.Fresh, result.Upgraded);
        Assert.True(broken.Count == 0, string.Join("\n", broken.Concat(result.Fresh.Zip(result.Upgraded).Select(p => LevelChecker.Line(p.First, p.Second)))));
        Assert.True(result.Fresh.Count >= 40);
    }
}
