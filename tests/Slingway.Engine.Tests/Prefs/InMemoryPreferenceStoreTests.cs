using Slingway.Engine.Prefs;

namespace Slingway.Engine.Tests.Prefs;

/// <summary>The in-memory store stands in for the file store in tests, so it must answer bad keys the same way.</summary>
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

    [Fact]
    public void Values_KeepTheirKind_AndRewritingANumberAllocatesNothing()
    {
        var store = new InMemoryPreferenceStore();
        store.SetInt("i", 7);
        store.SetFloat("f", 1.5f);
        store.SetString("s", "x");

        Assert.Equal(7, store.GetInt("i"));
        Assert.Equal(1.5f, store.GetFloat("f"));
        Assert.Equal("x", store.GetString("s"));
        // A key read as another kind gives the default, as the file store does.
        Assert.Equal(9, store.GetInt("f", 9));
        Assert.Equal(2f, store.GetFloat("i", 2f));
        Assert.Equal("d", store.GetString("i", "d"));

        // Headless runs count coins into this store every few frames.
        int n = 0;
        Assert.Equal(0, SteadyState.AllocatedBytes(100, () => { store.SetInt("i", ++n); store.SetFloat("f", n); }));
        Assert.Equal(n, store.GetInt("i"));
    }
}
