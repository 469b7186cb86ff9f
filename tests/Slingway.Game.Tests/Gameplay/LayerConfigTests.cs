using Slingway.Engine;
using Slingway.Engine.Resources;
using Slingway.Game.Gameplay;
using Slingway.Game.Tests.Core;

namespace Slingway.Game.Tests.Gameplay;

public class LayerConfigTests : RegistryTestBase
{
    [Fact]
    public void AuthoredConfig_NamesTheRoadGroundAndInteractableLayers()
    {
        using var host = new HeadlessHost(ContentLocator.Find());
        host.Engine.MakeCurrent();
        var config = LayerConfig.Instance;
        Assert.Equal((8, 9, 10), (config.pathIndex, config.groundIndex, config.interactableIndex));
        Assert.Equal((1 << 8, 1 << 9, 1 << 10), (config.pathLayer, config.groundLayer, config.interactableLayer));
        var road = host.Engine.CreateObject("Road");
        road.Layer = 8;
        Assert.True(LayerConfig.IsInLayer(road, config.pathLayer | config.groundLayer));
        Assert.False(LayerConfig.IsInLayer(road, config.interactableLayer));
        Assert.DoesNotContain(Logged, l => l.Contains(LayerConfig.ResourcePath));
    }
}
