/*
 * Checks how layer names in the config become layer indices and bit masks, and what is logged when
 * a file is wrong. One test reads the authored content; the others write a small content folder to
 * a temporary directory and open a host on it. In each, the host's engine is made current before
 * LayerConfig.Instance is read, and the inherited Logged list holds the messages to inspect.
 */
using Slingway.Engine;
using Slingway.Engine.Physics;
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
        // Each mask is a single bit at its index, so index 8 gives 256. Masks can be joined with |
        // and tested together, as IsInLayer does below.
        Assert.Equal((1 << 8, 1 << 9, 1 << 10), (config.pathLayer, config.groundLayer, config.interactableLayer));
        var road = host.Engine.CreateObject("Road");
        road.Layer = 8;
        Assert.True(LayerConfig.IsInLayer(road, config.pathLayer | config.groundLayer));
        Assert.False(LayerConfig.IsInLayer(road, config.interactableLayer));
        Assert.DoesNotContain(Logged, l => l.Contains(LayerConfig.ResourcePath));
    }

    /// <summary>
    /// A quoted "8" is looked up as a name and not taken as an index, while a bare number makes the
    /// file malformed. Keys left out, as in the second case, fall back without a log line of their
    /// own.
    /// </summary>
    [Theory]
    [InlineData("""{ "path": "8", "ground": "Ground", "interactable": "Interactable" }""", "'8'")]
    [InlineData("""{ "path": "Raod" }""", "'Raod'")]
    [InlineData("""{ "path": 8 }""", "malformed")]
    public void ALayerNameThatIsNoLayer_IsOneLineNamingTheFile_AndTheDefaultIsUsed(string json, string cause)
    {
        var root = Directory.CreateTempSubdirectory("slingway-content-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Configs"));
            Directory.CreateDirectory(Path.Combine(root, "Physics"));
            // The real layer list is copied so that the default names still resolve to 8, 9 and
            // 10.
            File.Copy(Path.Combine(ContentLocator.Find(), "Physics", "Layers.json"), Path.Combine(root, "Physics", "Layers.json"));
            File.WriteAllText(Path.Combine(root, "Configs", "LayerConfig.json"), json);
            using var host = new HeadlessHost(root);
            host.Engine.MakeCurrent();
            // Physics is created before the log is cleared, so anything it reports is not counted
            // against the config's single line.
            _ = host.Engine.Physics;
            Logged.Clear();

            var config = LayerConfig.Instance;

            Assert.Equal((8, 9, 10), (config.pathIndex, config.groundIndex, config.interactableIndex));
            var line = Assert.Single(Logged);
            Assert.Contains(LayerConfig.ResourcePath, line);
            Assert.Contains(cause, line);
        }
        finally
        {
            // The host is declared inside the try block, so it is disposed before its content
            // folder is deleted.
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void ALayerFileWithoutLayers_IsNamedOnce_AndTheConfigSaysItsLayersAreMissing()
    {
        var root = Directory.CreateTempSubdirectory("slingway-content-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Physics"));
            // Valid JSON with no layer list: even the default names resolve to nothing, and the
            // index becomes −1.
            File.WriteAllText(Path.Combine(root, "Physics", "Layers.json"), "{}");
            using var host = new HeadlessHost(root);
            host.Engine.MakeCurrent();
            _ = host.Engine.Physics;
            var config = LayerConfig.Instance;

            Assert.Equal(-1, config.pathIndex);
            Assert.Single(Logged, l => l.Contains("Physics/Layers.json") && l.Contains("no \"layers\" list"));
            Assert.Contains(Logged, l => l.Contains(LayerConfig.ResourcePath) && l.Contains("'Road'"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
