/*
 * Applies the ad-server override to a copy of the authored configuration and checks the node that
 * results. The good case then lets a waterfall source fetch banners from the dev server through
 * that node, which proves the written addresses work. The bad addresses must leave the node
 * untouched and log an error. The copy lives in a temporary folder made for the test instance and
 * deleted after it.
 */
using Slingway.Framework.CrossPromo;
using Slingway.Framework.Logging;
using Slingway.Framework.Modules;

namespace Slingway.DevServer.Tests;

/// <summary>The game's ad-server override over its authored configuration, then the connector against the dev server.</summary>
public sealed class PointTheGameTests : IAsyncLifetime, IDisposable
{
    private readonly ServerScope scope = new();
    private readonly string folder = Directory.CreateTempSubdirectory("slingway-devserver-config-").FullName;

    public Task InitializeAsync() => scope.StartAsync();

    public async Task DisposeAsync() => await scope.DisposeAsync();

    /// <summary>
    /// Recursive, because the folder still holds the copied configuration file.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Starts from the real authored file, so the tests notice when its values change, while the
    /// override works on a store over the copy.
    /// </summary>
    private ConfigurationStore Authored()
    {
        File.Copy(Path.Combine(ConfigurationStore.DefaultDirectory, PelsoConfigNode.NodeKey + ".json"),
            Path.Combine(folder, PelsoConfigNode.NodeKey + ".json"));
        return new ConfigurationStore(folder);
    }

    [Fact]
    public async Task TheOverrideSetsTheServerAndItsContainer_AndTheConnectorThenFetchesFromIt()
    {
        var configuration = Authored();
        // The shipped configuration asks no server.
        Assert.Equal("", configuration.GetNode<PelsoConfigNode>(PelsoConfigNode.NodeKey).serviceUrl);

        Assert.True(PelsoServerOverride.Apply(configuration, scope.Server.BaseAddress.AbsoluteUri, "the test"));

        var node = configuration.GetNode<PelsoConfigNode>(PelsoConfigNode.NodeKey);
        Assert.Equal((scope.Server.BaseAddress.AbsoluteUri, scope.Url("banner/container.html").AbsoluteUri, "com.slingway.game"),
            (node.serviceUrl, node.bannerHtmlContainer, node.desktopApplicationIdentifier));
        var banners = new RecordingController();
        // The source gets the node through a delegate, so it sees the values the override has set.
        var source = new PelsoWaterfallSource(() => configuration.GetNode<PelsoConfigNode>(PelsoConfigNode.NodeKey), () => null, () => null);
        // Keeps hold of the banner controller; other ad units get one that nobody reads.
        source.Initialize(unit => unit == AdUnit.Banner ? banners : new RecordingController());
        // `BannersRequest` is set by `Initialize`, so it must not be read earlier. The guard turns
        // a hang into a failure.
        await source.BannersRequest!.Completion.WaitAsync(ServerScope.HangGuard);
        Assert.Equal(2, banners.Entries!.Count);
        Assert.Equal(node.bannerHtmlContainer, banners.Entries[0].hostAssetUrl);
    }

    /// <summary>
    /// The addresses include one that is absolute but has the wrong scheme and one with host and
    /// port but no scheme.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("127.0.0.1:5080")]
    [InlineData("")]
    public void ABadAddressLeavesTheAuthoredSettings(string address)
    {
        var configuration = Authored();
        Assert.False(PelsoServerOverride.Apply(configuration, address, "the test"));
        Assert.Equal("", configuration.GetNode<PelsoConfigNode>(PelsoConfigNode.NodeKey).serviceUrl);
        Assert.Contains(scope.Lines(Severity.Error), l => l.StartsWith("[pelso] The ad server address from the test is not an absolute http or https address"));
    }
}
