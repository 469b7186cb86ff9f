/*
 * Tests the coin flight to the wallet: PlayAnimation pays the reward into the currency at once,
 * and the particles and OnUpdate values only animate the way there. MakeWallet and MakeFlight
 * build the two parts on the shared canvas, and a frame is run before the flight is used so that
 * new components can start. A flight can be looked up by its currency, and payouts go through it
 * when there is one. Without a flight or a wallet counter the coins are still paid.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Game.Gameplay;
using Slingway.Game.Progression;
using Slingway.Game.UI.Results;

namespace Slingway.Game.Tests.UI.Results;

public sealed class CurrencyAnimationTests : ResultsTestBase
{
    /// <summary>
    /// The default limit of 1000 leaves room for the largest reward flown here, 500 coins.
    /// </summary>
    private CurrencyAnimation MakeFlight(int maxParticles = 1000)
    {
        var go = Engine.CreateObject("Flight", CanvasRoot);
        go.AddComponent<RectTransform>();
        go.AddComponent<UiParticleSystem>().MaxParticles = maxParticles;
        return go.AddComponent<CurrencyAnimation>();
    }

    private ResultsWallet MakeWallet()
    {
        var go = Engine.CreateObject("Wallet", CanvasRoot);
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(200f, 60f);
        rect.AnchoredPosition = new Vector2(200f, 550f);
        var label = Engine.CreateObject("Value", go.Transform).AddComponent<RectTransform>().GameObject.AddComponent<Text>();
        var wallet = go.AddComponent<ResultsWallet>();
        wallet.value = label;
        return wallet;
    }

    /// <summary>
    /// The multiplier counts only above the gap: 500 × 0.1 gives 50 particles, while 80 stays 80
    /// and does not become 8.
    /// </summary>
    [Theory]
    [InlineData(500, 1f, 500)]
    [InlineData(500, 0.1f, 50)]
    [InlineData(80, 0.1f, 80)]     // up to the gap every coin flies
    public void ParticleCount_OneCoinEach_FewerAboveTheGap(int reward, float multiplier, int expected)
    {
        MakeWallet();
        var flight = MakeFlight();
        flight.ParticlesCountMultipler = multiplier;
        Host.Step();
        flight.PlayAnimation(reward, Vector3.Zero);
        Assert.Equal(expected, flight.ParticleCount);
    }

    [Fact]
    public void TheWalletShowsTheNewAmount_AsTheFlightStarts_AndTheValuesCountUpToIt()
    {
        Wallet.Amount = 40;
        var wallet = MakeWallet();
        var flight = MakeFlight();
        var shown = new List<int>();
        int completed = -1;
        flight.OnUpdate += shown.Add;
        flight.OnCompleted += v => completed = v;
        Host.Step();
        flight.PlayAnimation(60, new Vector3(360f, 300f, 0f));
        // 40 + 60 is paid before any frame runs; what follows is display.
        Assert.Equal(100, Wallet.Amount);
        Assert.Equal("100", wallet.value!.Value);
        Host.RunUntil(() => !flight.IsPlaying, 5, "the coins to land");
        Assert.Equal(100, completed);
        // Comparing the list with its own sorted copy shows that the values never count down.
        Assert.Equal(shown.Order(), shown);
        Assert.All(shown, v => Assert.InRange(v, 40, 100));
        Assert.Equal(100, shown[^1]);
    }

    [Fact]
    public void NothingToFly_CompletesAtOnce_WithoutANaN()
    {
        // Before, a reward of 0 divided by zero live coins and showed a garbage amount.
        MakeWallet();
        var flight = MakeFlight();
        var shown = new List<int>();
        flight.OnUpdate += shown.Add;
        Host.Step();
        Wallet.Amount = 25;
        flight.PlayAnimation(0, Vector3.Zero);
        Host.RunFrames(3);
        Assert.False(flight.IsPlaying);
        // This also passes when no value was reported; what it rules out is any amount other than
        // the wallet's 25.
        Assert.All(shown, v => Assert.Equal(25, v));
    }

    [Fact]
    public void WithoutAWalletCounter_TheFlightIsSkipped_ButTheCoinsArePaid()
    {
        var flight = MakeFlight();
        Host.Step();
        flight.PlayAnimation(30, Vector3.Zero);
        Assert.Equal(30, Wallet.Amount);
        Assert.False(flight.IsPlaying);
    }

    [Fact]
    public void ADestroyedFlight_LeavesTheRegistry_SoTheNextSceneFlightPays_AndWithNonePaymentIsDirect()
    {
        MakeWallet();
        var first = MakeFlight();
        Host.Step();
        Assert.Same(first, CurrencyAnimation.GetCurrencyAnimation(CurrencyType.PLAYER_COINS));
        first.GameObject.Destroy();
        // The frame lets the destruction take effect before the lookup.
        Host.Step();
        Assert.Null(CurrencyAnimation.GetCurrencyAnimation(CurrencyType.PLAYER_COINS));
        // With no flight the reward still reaches the wallet.
        IRewardPayout.Current.PayPlayerCoins(Vector3.Zero, 12);
        Assert.Equal(12, Wallet.Amount);

        var second = MakeFlight();
        Host.Step();
        Assert.Same(second, CurrencyAnimation.GetCurrencyAnimation(CurrencyType.PLAYER_COINS));
        IRewardPayout.Current.PayPlayerCoins(Vector3.Zero, 8);
        // The 8 coins add to the 12 paid directly, and this time a flight carries them.
        Assert.Equal(20, Wallet.Amount);
        Assert.True(second.IsPlaying);
    }

    [Fact]
    public void Flight_AllocatesNothingPerFrame()
    {
        MakeWallet();
        var flight = MakeFlight();
        // A delay of 100 seconds keeps vibration out of the measured frames.
        flight.vibrationDelayTime = 100f;
        Host.Step();
        flight.PlayAnimation(300, new Vector3(360f, 300f, 0f));
        Host.RunFrames(5);
        Assert.Equal(0, SteadyState.AllocatedBytes(20, () => Host.Step()));
        // Shows that the frames were measured in mid-flight, not after the coins had landed.
        Assert.True(flight.IsPlaying);
    }
}
