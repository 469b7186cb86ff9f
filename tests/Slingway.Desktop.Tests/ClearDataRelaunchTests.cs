/*
 * Runs three launches over one preference store in a temporary folder and checks that the third
 * begins as a new player's first. The first and third are child processes pointed at the folder by
 * an environment variable. The second runs headless in this process, so the test can set coins,
 * buy an upgrade and answer the clear data question directly. Its host is disposed before the
 * third launch starts, and the test opens the store itself once that launch has ended.
 */
using Slingway.Desktop.Platform;
using Slingway.Engine;
using Slingway.Engine.Raylib.Tests;
using Slingway.Engine.Resources;
using Slingway.Engine.Tests.Prefs;
using Slingway.Game.Core.States;
using Slingway.Game.Progression;
using Slingway.Game.Startup;
using Slingway.Game.UI.Menu;
using Slingway.Game.UI.Screens;

namespace Slingway.Desktop.Tests;

/// <summary>After clear data nothing of the old player comes back: the executable starts as a new player's first launch.</summary>
[Collection(WindowCollection.Name)]
public sealed class ClearDataRelaunchTests : IDisposable
{
    private readonly TempDirectory dir = new();

    public void Dispose()
    {
        Registry.Reset();
        dir.Dispose();
    }

    private string StoreFile => Path.Combine(dir.Path, SqlitePreferenceStore.DefaultFileName);

    private (int, string, string) RunExecutable() =>
        DesktopProcess.Run(["--frames", "3"], info => info.Environment[UserDirectories.DataDirVariable] = dir.Path);

    [WindowFact]
    public void AfterClearData_TheNextLaunchOfTheExecutableIsANewPlayersFirst()
    {
        var (code, _, stderr) = RunExecutable();
        Assert.True(code == Program.ExitOk, stderr);

        // The second launch, in this process over the same store: the menu, coins, an upgrade, then clear data.
        Registry.Reset();
        // Answers for the data directory variable alone and gives null for other names, so the
        // machine's own settings do not enter through this lookup.
        Func<string, string?> environment = name => name == UserDirectories.DataDirVariable ? dir.Path : null;
        var platform = DesktopComposition.CreatePlatform(new DesktopComposition.Settings(IsBatchMode: true, Fresh: false), environment);
        var host = new HeadlessHost(ContentLocator.Find());
        GameBootstrap.Start(host.Engine, platform, new GameStartOptions
        {
            IsBatchMode = true, StartFramework = false, DevelopmentFlow = false, Sounds = false, ClosePreferencesAtShutdown = true,
        });
        host.RunUntil(() => MainMenuParts.Current is not null && !LoadingPage.IsShowed, 10, "the menu of the second launch");
        var parts = MainMenuParts.Current!;
        // A count of 2 shows that this launch reads the store the child process wrote; with a
        // separate store it would be 1.
        Assert.Equal(2, GameController.Instance!.LaunchCount);
        Currency.GetCurrency(CurrencyType.PLAYER_COINS).Amount = 500;
        parts.Upgrades[0].Upgrade();
        platform.Preferences.Save();
        // Whatever saves on a pause saves as the window closes: here the wallet, from what it holds in memory.
        var wallet = Currency.GetCurrency(CurrencyType.PLAYER_COINS);
        // If clearing emptied the store but still let later saves through, this write would bring
        // the coins key back and the HasKey check below would fail.
        GameController.Instance.OnGamePaused += paused => wallet.Amount = wallet.Amount;
        parts.ClearDataButton!.OnClick.Invoke();
        parts.Question!.YesClicked();
        Assert.True(host.Engine.QuitRequested);
        host.Dispose();

        (code, _, stderr) = RunExecutable();
        Assert.True(code == Program.ExitOk, stderr);
        using var store = new SqlitePreferenceStore(StoreFile);
        // The default of -1 tells a missing key from a stored count. A count that survived the
        // clearing would be 3 here, not 1.
        Assert.Equal(1, store.GetInt(GameController.LaunchCountKey, -1));
        Assert.False(store.HasKey("PLAYER_COINSCurrency"));
        Assert.False(store.HasKey("meadow_SlingShotUpgradable"));
        Assert.False(store.HasKey(UpgradeTutorialKey));
    }

    private const string UpgradeTutorialKey = Slingway.Game.UI.Popups.UpgradeTutorial.CompletedKey;
}
