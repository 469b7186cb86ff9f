using Slingway.Engine.Prefs;

namespace Slingway.Engine.Tests.Prefs;

/// <summary>The in-memory store stands in for the file store in tests, so it must answer bad keys the same way.</summary>
[Collection(SerialCollection.Name)]
public sealed class InMemoryPreferenceStoreTests : IDisposable
{
    readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    [Fact]
    public void NullKey_IsIgnoredWithAWarning_LikeTheFileStore()
    {
        var store = new InMemoryPreferenceStore();
        store.SetInt("kept", 3);

        store.SetInt(null!, 1);
        store.SetFloat(null!, 1f);
        store.SetString(null!, "x");
        store.DeleteKey(null!);

        Assert.False(store.HasKey(null!));
        Assert.Equal(4, store.GetInt(null!, 4));
        Assert.Equal(2.5f, store.GetFloat(null!, 2.5f));
        Assert.Equal("d", store.GetString(null!, "d"));
        Assert.Equal(3, store.GetInt("kept"));
        Assert.NotEmpty(log.Warnings);
    }
}
