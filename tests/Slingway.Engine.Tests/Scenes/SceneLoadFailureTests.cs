/*
 * Checks that an async scene load finishes either way: each test starts a load, runs frames until
 * IsDone, then has to read Failed and Error, since being done does not mean that the scene was
 * built.
 */
using Slingway.Engine.Scenes;

namespace Slingway.Engine.Tests.Scenes;

public class SceneLoadFailureTests
{
    [Fact]
    public void AsyncLoad_WhoseBuildThrows_CompletesAsFailed()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        // One object is created before the throw, so the failure strikes a scene that is already
        // half built.
        e.Scenes.Register("Broken", s => { s.CreateObject("half"); throw new InvalidOperationException("no road"); });

        var op = e.Scenes.LoadSceneAsync("Broken");
        host.RunUntil(() => op.IsDone, 1.0);

        Assert.True(op.Failed);
        Assert.Contains("no road", op.Error);
    }

    [Fact]
    public void AsyncLoad_OfMalformedSceneData_CompletesAsFailed()
    {
        using var content = new TempContent().With("Scenes/Bad.json", """{ "objects": [ { "name": "Logo", """);
        using var host = new HeadlessHost(content.Root);

        var op = host.Engine.Scenes.LoadSceneAsync("Bad");
        host.RunUntil(() => op.IsDone, 1.0);

        Assert.True(op.Failed);
        Assert.Contains("Bad", op.Error);
    }

    [Fact]
    public void AsyncLoad_ThatBuilds_DoesNotFail()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register("Fine", s => s.CreateObject("car"));

        var op = host.Engine.Scenes.LoadSceneAsync("Fine");
        host.RunUntil(() => op.IsDone, 1.0);

        Assert.False(op.Failed);
        // Success leaves Error null, not an empty text.
        Assert.Null(op.Error);
        Assert.Equal("Fine", op.Scene?.Name);
    }
}
