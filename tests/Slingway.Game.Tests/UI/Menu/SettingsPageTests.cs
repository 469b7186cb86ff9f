/*
 * Works the menu's settings page by invoking its buttons' click events directly, then reads the
 * outcome from the elements, the quality controller, the recording opener or the game state. The
 * link fallback test goes another way: it opens no menu, and places its own MenuSettings in the
 * engine's resources before reading MenuSettings.Instance.
 */
using Slingway.Engine.Diagnostics;
using Slingway.Game.Audio.Quality;
using Slingway.Game.Core.States;
using Slingway.Game.UI.Menu;
using Slingway.Game.UI.Popups;

namespace Slingway.Game.Tests.UI.Menu;

/// <summary>The settings page: what the device cannot do is hidden, links go through the opener, the quality switches.</summary>
public sealed class SettingsPageTests : MenuTestBase
{
    [Fact]
    public void WithoutHaptics_TheVibrationSwitchIsHidden_TheQualityButtonSwitchesAndSaysSo()
    {
        var parts = OpenMenu();
        parts.Scroll!.SetPage(MainMenuView.SettingsPage);
        Frames(2);
        Assert.False(parts.VibrationToggle!.GameObject.ActiveSelf);
        Assert.True(parts.SoundToggle!.GameObject.ActiveSelf);

        // The starting level is read and not assumed, so the test holds whichever level the game
        // begins with.
        var before = QualitySettingsController.Instance.QualityLevelType;
        parts.QualityButton!.OnClick.Invoke();
        var after = QualitySettingsController.Instance.QualityLevelType;
        Assert.NotEqual(before, after);
        var title = parts.QualityButton.GameObject.GetComponent<QualityButton>()!.title!;
        Assert.Equal(after.ToString(), title.Value);
    }

    [Fact]
    public void TheTermsAndPrivacyLinks_OpenTheirAddressesThroughTheOpener()
    {
        var parts = OpenMenu();
        parts.TermsButton!.OnClick.Invoke();
        parts.PrivacyButton!.OnClick.Invoke();
        Assert.Equal(["https://slingway.example/terms", "https://slingway.example/privacy"], Opener.Opened);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a link")]
    public void AConfiguredLinkThatIsNoWebAddress_FallsBackToItsDefault_WithOneLineNamingTheFile(string link)
    {
        // No game is started in this test, so the engine is made current by hand before the static
        // MenuSettings.Instance is used.
        Engine.MakeCurrent();
        var settings = Path.Combine(Engine.Resources.ContentRoot, MenuSettings.ResourcePath + ".json");
        Assert.True(File.Exists(settings));
        // This must come before the first read of Instance, which is where the links are checked
        // and replaced.
        Engine.Resources.Add(MenuSettings.ResourcePath, new MenuSettings { StoreLink = link, TermsLink = link });
        var loaded = MenuSettings.Instance;
        Assert.Equal(MenuSettings.DefaultStoreLink, loaded.StoreLink);
        Assert.Equal(MenuSettings.DefaultTermsLink, loaded.TermsLink);
        // Two bad links give two warnings, one for StoreLink and one for TermsLink, each beginning
        // with the resource path.
        Assert.Equal(2, Lines.Count(l => l.Level == EngineLogLevel.Warning && l.Message.StartsWith(MenuSettings.ResourcePath, StringComparison.Ordinal)));
        Assert.False(MenuSettings.Open(link, "test link"));
        Assert.Empty(Opener.Opened);
    }

    [Fact]
    public void TheLanguageRow_OpensTheLanguagesOverTheSettings_AndClosesAgain()
    {
        var parts = OpenMenu();
        // Settings has to be the page before the list opens, because closing the list is expected
        // to return to that state. No frame is stepped here, so the state must change within the
        // calls themselves.
        parts.Scroll!.LerpToPage(MainMenuView.SettingsPage);
        parts.LanguageButton!.OnClick.Invoke();
        Assert.Equal(GameState.MAIN_MENU_LANGUAGES, Controller.CurrentGameState);
        Assert.True(parts.Languages!.IsShowed);
        parts.LanguageButton.OnClick.Invoke();
        Assert.Equal(GameState.MAIN_MENU_SETTINGS, Controller.CurrentGameState);
        Assert.False(parts.Languages.IsShowed);
    }
}
