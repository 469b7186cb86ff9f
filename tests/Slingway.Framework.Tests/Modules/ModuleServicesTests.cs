/*
 * Covers the small building blocks around Core one at a time: stored properties, localized text,
 * native callback routing and creation of classes by name. Those that go through the static Core
 * open a StaticsScope first, while the type registry and the keyless container are tested as plain
 * objects. Persistence is checked by building a second DataService over the same preference store.
 */
using System.Globalization;
using Slingway.Engine.Prefs;
using Slingway.Framework.Modules;
using Slingway.Framework.Utility;

namespace Slingway.Framework.Tests.Modules;

public class ModuleServicesTests
{
    [Fact]
    public void DataContainer_PersistsTextAndIntegers_AndReportsInitialized()
    {
        using var scope = new StaticsScope();
        var prefs = new InMemoryPreferenceStore();
        var service = new DataService(prefs);
        var container = service.DefaultLocalContainer!;
        var reported = new List<string>();
        container.Initialized += c => reported.Add("before " + c.Key);

        Assert.False(container.IsInitialized);
        service.Initialize(_ => { });
        // Subscribed after Initialize has finished, and still called without a second Initialize.
        // Late subscribers therefore don't have to check IsInitialized themselves.
        container.Initialized += c => reported.Add("after " + c.Key);
        container.GetStringProperty("localeLang", "English").Value = "German";
        container.GetIntProperty("consent_status_PrivacyPolicy", 0).Value = 1;

        Assert.Equal(["before core_data", "after core_data"], reported);
        // A second service over the same store stands for a restart. It finds "German" and 1
        // instead of the defaults passed in, while the key that was never written returns its
        // default.
        var reread = new DataService(prefs).DefaultLocalContainer!;
        Assert.Equal("German", reread.GetStringProperty("localeLang", "English").Value);
        Assert.Equal(1, reread.GetIntProperty("consent_status_PrivacyPolicy", 0).Value);
        Assert.Equal("Fallback", reread.GetStringProperty("missing", "Fallback").Value);
        // A key has one property object per container, so asking again with another default
        // returns the existing one.
        Assert.Same(container.GetStringProperty("localeLang", "x"), container.GetStringProperty("localeLang", "y"));
    }

    [Fact]
    public void WithoutAContainerKey_ThereIsNoDefaultContainer()
    {
        Assert.Null(new DataService(new InMemoryPreferenceStore(), "").DefaultLocalContainer);
    }

    [Fact]
    public void LocalizedText_FollowsTheLocaleProvider_AndShowsTheKeyWithoutOne()
    {
        using var scope = new StaticsScope();
        var text = new LocalizedText("play");
        Assert.Equal("play", text.Value);
        Assert.Equal(CultureInfo.CurrentCulture, Core.Locale);

        var locale = new FakeLocale { Culture = new CultureInfo("de-DE"), Translations = { ["play"] = "Spielen" } };
        // The provider is picked up on registration alone; Core.Initialize is not called in this
        // test.
        Core.AddService(locale);
        var updates = new List<string>();
        text.ValueUpdated += t => updates.Add(t.Value);
        text.MarkDirty();
        locale.Translations["play"] = "Los";
        // Read after the translation changed but before MarkDirty, so it must still be "Spielen".
        // MarkDirty then raises ValueUpdated, whose handler reads the new "Los". Moving this line
        // below MarkDirty would remove the proof of caching.
        string stillCached = text.Value;
        text.MarkDirty();

        Assert.Equal(["Spielen", "Los"], updates);
        Assert.Equal("Spielen", stillCached);
        Assert.Equal("de-DE", Core.Locale.Name);
        Assert.Equal("Los", new LocalizedEntry("play").Value);
        Assert.Equal("unknown", new LocalizedEntry("unknown").Value);
    }

    [Fact]
    public void NativeCallbacks_ReachOnlyRegisteredMethods_OnTheMainThread()
    {
        using var scope = new StaticsScope();
        var received = new List<string?>();
        Core.Receivers.GetOrCreate("core_default_pp_tos_view").On("NativePopupClosed", received.Add);

        // Sends one valid call, one to a method that was never registered and one to a receiver
        // that does not exist. Only the first may reach the list, and not before the callbacks are
        // run on this thread; the other two end as log messages.
        var native = new Thread(() =>
        {
            Core.Receivers.Send("core_default_pp_tos_view", "NativePopupClosed", "closed");
            Core.Receivers.Send("core_default_pp_tos_view", "Destroy", null);
            Core.Receivers.Send("nobody", "NativePopupClosed", null);
        });
        native.Start();
        native.Join();
        Assert.Empty(received);
        ThreadUtility.InvokeAwaitingCallbacks();

        Assert.Equal(["closed"], received);
        Assert.Contains("Native receiver 'core_default_pp_tos_view' has no method 'Destroy'.", scope.Texts);
        Assert.Contains("Native callback 'NativePopupClosed' for unknown receiver 'nobody' dropped.", scope.Texts);
        Assert.True(Core.Receivers.Destroy("core_default_pp_tos_view"));
        Assert.False(Core.Receivers.TryGet("core_default_pp_tos_view", out _));
    }

    [Fact]
    public void TypeRegistry_CreatesOnlyRegisteredClasses_UnderTheirNamesAndFormerNames()
    {
        var types = new TypeRegistry();
        // The extra argument is a former class name, so data saved under the old name can still be
        // resolved after a rename. Full name, short name and former name must all create the
        // class.
        types.Register<ICoreService, DataServiceLike>("OldDataService");

        Assert.True(types.TryCreate<ICoreService>("Slingway.Framework.Tests.Modules.ModuleServicesTests+DataServiceLike", out var byFullName));
        Assert.True(types.TryCreate<ICoreService>("DataServiceLike", out _));
        Assert.True(types.TryCreate<ICoreService>("OldDataService", out _));
        Assert.IsType<DataServiceLike>(byFullName);
        // The registry must not fall back to searching loaded types: a real framework class that
        // was not registered is refused, as are a registered name requested under another base
        // type and a null name.
        Assert.False(types.TryCreate<ICoreService>("System.IO.File", out _));
        Assert.False(types.TryCreate<IDisposable>("DataServiceLike", out _));
        Assert.False(types.TryCreate<ICoreService>(null, out _));
    }

    public sealed class DataServiceLike : ICoreService
    {
        public void Initialize(Action<bool> done) => done(true);

        public void Deinitialize(Action done) => done();
    }

    private sealed class FakeLocale : ILocaleProvider
    {
        public CultureInfo Culture { get; set; } = CultureInfo.InvariantCulture;

        public Dictionary<string, string> Translations { get; } = [];

        public CultureInfo Locale => Culture;

        public event Action? LocaleChanged;

        /// <summary>
        /// Raises LocaleChanged before each lookup. A missing key returns false, and that is what
        /// makes the entry for "unknown" show its own key.
        /// </summary>
        public bool TryTranslate(string key, out string value)
        {
            LocaleChanged?.Invoke();
            return Translations.TryGetValue(key, out value!);
        }
    }
}
