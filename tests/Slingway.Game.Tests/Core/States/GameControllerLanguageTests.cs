using Slingway.Framework.Localization;
using Slingway.Game.Core.States;
using FrameworkCore = Slingway.Framework.Modules.Core;

namespace Slingway.Game.Tests.Core.States;

/// <summary>The language chosen last is reapplied once the framework has started, and every new choice is stored.</summary>
public sealed class GameControllerLanguageTests : RegistryTestBase
{
    private readonly LocalizationService localization;

    public GameControllerLanguageTests()
    {
        // A fresh framework comes with a fresh service lookup: the test's store goes into it again.
        FrameworkCore.Reset();
        FrameworkCore.SetService(Store);
        FrameworkCore.SetService<Slingway.Engine.Platform.IApplicationInfo>(new TestApplicationInfo());
        localization = new LocalizationService(() => new LocalizationConfigNode
        {
            defaultLanguage = "English",
            languages = [new("English", "en-US", "English"), new("German", "de-DE", "Deutsch")],
        })
        {
            DeviceLanguageSource = () => SystemLanguage.English,
            TranslationsDirectory = Path.Combine(Path.GetTempPath(), "slingway-no-translations"),
        };
        FrameworkCore.AddService(localization);
    }

    [Fact]
    public void StoredLanguage_IsReappliedWhenTheFrameworkStarts_AndChoicesAreStored()
    {
        Store.SetString(GameController.LanguageKey, "German");
        var controller = GameController.Instance!; // before the framework starts: waits for it

        bool? started = null;
        FrameworkCore.Initialize(ok => started = ok);

        Assert.True(started);
        Assert.Equal("German", localization.ActiveLanguage?.Name);

        localization.SetActiveLanguage("English");
        Assert.Equal("English", Store.GetString(GameController.LanguageKey));
        Assert.Equal("English", controller.Language);
    }

    [Fact]
    public void WithoutAStoredLanguage_TheServiceKeepsItsOwnChoice()
    {
        bool? started = null;
        FrameworkCore.Initialize(ok => started = ok);
        Assert.True(started);

        _ = GameController.Instance; // the framework is already up: applied at once

        Assert.Equal("English", localization.ActiveLanguage?.Name);
        Assert.False(Store.HasKey(GameController.LanguageKey));
        localization.SetActiveLanguage("German");
        Assert.Equal("German", Store.GetString(GameController.LanguageKey));
    }

    public override void Dispose()
    {
        FrameworkCore.Reset();
        base.Dispose();
    }
}
