using Slingway.Engine.Resources;

namespace Slingway.Engine.Tests.Resources;

public class ResourceStoreTests
{
    private sealed class Config
    {
        public int Value { get; set; }
    }

    [Theory]
    [InlineData("")]
    [InlineData("/")]
    [InlineData("//")]
    public void ContentRootWrittenWithTrailingSeparators_StillFindsFiles(string suffix)
    {
        using var content = new TempContent().With("Configs/Thing.json", """{ "value": 7 }""");
        var store = new ResourceStore(content.Root + suffix);

        Assert.NotNull(store.FindFile("Configs/Thing", ".json"));
        Assert.Equal(7, store.Load<Config>("Configs/Thing")?.Value);
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("Configs/../../outside")]
    public void PathsLeavingTheContentFolder_AreRefused(string path)
    {
        using var temp = new TempContent().With("content/Configs/Thing.json", "{}").With("outside.json", "{}");
        var store = new ResourceStore(Path.Combine(temp.Root, "content") + "/");

        Assert.NotNull(store.FindFile("Configs/Thing", ".json"));

        Assert.Null(store.FindFile(path, ".json"));
    }
}
