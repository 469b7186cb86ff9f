/*
 * Checks that CachedValue runs its getter only when needed and that ConditionalFloat drops writes
 * while disabled.
 */
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.Tests.Core.Utilities;

public class CachedValueTests
{
    /// <summary>
    /// The getter returns its own run count, so each value read also tells how often it ran: 1
    /// until the forced refresh makes it 2.
    /// </summary>
    [Fact]
    public void Getter_RunsOnFirstRead_AndAgainOnlyOnForcedRefresh()
    {
        var calls = 0;
        var cached = new CachedValue<int>(() => ++calls);

        Assert.False(cached.IsCached);
        int viaConversion = cached;
        Assert.Equal(1, viaConversion);
        Assert.Equal(1, cached.Value);
        Assert.Equal(1, cached.Refresh(false));
        Assert.Equal(2, cached.Refresh(true));
        Assert.Equal(2, calls);
    }

    [Fact]
    public void ConditionalProperty_KeepsWritesOnlyWhileEnabled()
    {
        var value = new ConditionalFloat(false, 1f);
        value.Value = 5f;
        Assert.Equal(1f, value.Value);

        value.Enabled = true;
        value.Value = 5f;
        Assert.Equal(5f, value.Value);
    }
}
