/*
 * Checks how a resource store resolves paths against its content root: extra separators after the
 * root do no harm, while paths that climb out of it or hold a NUL character are refused. Each test
 * writes its files into temporary content first. The refusal tests also write an outside.json next
 * to the content folder, so a climbing path does lead to an existing file.
 */
using Slingway.Engine.Resources;
using Slingway.Engine.Diagnostics;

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

        // Configs/../../outside goes down one folder and up two, which ends at the same
        // outside.json as the shorter path.
        Assert.Null(store.FindFile(path, ".json"));
    }
}

public class ResourcePathRefusalTests
{
    private sealed class Config
    {
        public int Value { get; set; }
    }

    public static TheoryData<string, string> Refused => new()
    {
        { "Configs/Th\0ing", "FindFile" }, { "Configs/Th\0ing", "LoadText" }, { "Configs/Th\0ing", "LoadJson" },
        { "\0", "LoadJson" },
        { "../outside", "FindFile" }, { "../outside", "LoadText" }, { "Configs/../../outside", "LoadJson" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void PathsWithANulOrLeavingTheContentFolder_AreRefusedWithOneLine(string path, string call)
    {
        using var temp = new TempContent().With("content/Configs/Thing.json", """{ "value": 7 }""").With("outside.json", "{}");
        var store = new ResourceStore(Path.Combine(temp.Root, "content"));
        var lines = new List<string>();
        using var logScope = Registry.BeginScope();
        EngineLog.Sink = (_, m) => { lock (lines) lines.Add(m); };
        object? result;
        try
        {
            result = call switch
            {
                "FindFile" => store.FindFile(path, ".json"),
                "LoadText" => store.LoadText(path),
                _ => store.LoadJson<Config>(path),
            };
        }
        finally
        {
            // Ended here, before the captured lines are read. The using declaration disposes the
            // scope again at the end of the method, so a second Dispose has to be harmless.
            logScope.Dispose();
        }
        Assert.Null(result);
        var line = Assert.Single(lines);
        Assert.Contains("refused", line);
        Assert.DoesNotContain('\0', line);
        // The store still serves good paths after a refusal.
        Assert.Equal(7, store.LoadJson<Config>("Configs/Thing")?.Value);
    }
}
