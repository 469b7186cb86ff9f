/*
 * Checks that the HUD wallet mirrors the player's coins, whether they come from the preference
 * store or change while the view exists. The first test seeds the store before the session opens,
 * because the view must start from the loaded amount; the second hands a view its label only after
 * the view has been added. Each test runs inside a registry scope that Dispose closes.
 */
using Slingway.Engine;
using Slingway.Engine.Prefs;
using Slingway.Game.DevFlow;
using Slingway.Game.Progression;
using Slingway.Game.UI;
using Slingway.Game.UI.Hud;

namespace Slingway.Game.Tests.UI.Hud;

/// <summary>The HUD's wallet over a returning player's stored coins.</summary>
public sealed class HudWalletTests : IDisposable
{
    private readonly IDisposable scope = Registry.BeginScope();

    public void Dispose() => scope.Dispose();

    [Fact]
    public void TheWallet_ShowsTheStoredCoinsFromTheFirstFrame_AndEveryChangeAfter()
    {
        var store = new InMemoryPreferenceStore();
        // The key is the currency type's name followed by "Currency", and has to match the one the
        // game reads.
        store.SetInt(CurrencyType.PLAYER_COINS + "Currency", 120);
        using var session = LevelSession.Open(0, 0, preferences: store, screens: true);
        session.Host.Step();
        var wallet = session.Engine.FindObjectOfType<LevelScreens>()!.Current!.Hud.Wallet;
        Assert.Equal("120", wallet.value!.Value);
        Assert.Equal(120, wallet.ShownAmount);

        Currency.GetCurrency(CurrencyType.PLAYER_COINS).Amount = 7;
        Assert.Equal("7", wallet.value.Value);
    }

    [Fact]
    public void AViewEnabledBeforeItsLabelIsGiven_PutsTheAmountOnTheLabelAtItsStart()
    {
        using var session = LevelSession.OpenGame();
        Currency.GetCurrency(CurrencyType.PLAYER_COINS).Amount = 35;
        var go = session.Engine.CreateObject("Wallet");
        var view = go.AddComponent<CurrencyView>();
        var label = go.AddComponent<Slingway.Engine.UI.Text>();
        label.Value = "0";
        view.value = label;
        session.Host.Step();
        Assert.Equal("35", label.Value);
    }
}
