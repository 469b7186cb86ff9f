/*
 * Checks that reparenting a root moves it into its new parent's scene, which then decides its fate
 * at the next single load: under a persistent object it survives, under a scene object it is
 * destroyed.
 */
namespace Slingway.Engine.Tests.Scenes;

public class SceneMembershipTests
{
    [Fact]
    public void RootMovedUnderAPersistentObject_LeavesItsSceneAndSurvivesTheNextLoad()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        e.Scenes.Register("A", s => s.CreateObject("rootA"));
        e.Scenes.Register("B", s => s.CreateObject("inB"));
        e.Scenes.LoadScene("A");
        var keep = e.CreateObject("keep");
        keep.DontDestroyOnLoad();
        var rootA = e.Find("rootA")!;
        // Kept from before the move, because rootA.Scene gives the persistent scene afterwards.
        var sceneA = rootA.Scene;

        rootA.Transform.SetParent(keep.Transform, worldPositionStays: true);
        var roots = new List<GameObject>();
        sceneA.GetRootObjects(roots);
        Assert.Empty(roots);

        e.Scenes.LoadScene("B");

        Assert.False(rootA.IsDestroyed);
        Assert.Same(keep.Transform, rootA.Transform.Parent);
        Assert.Same(e.Scenes.PersistentScene, rootA.Scene);
    }

    [Fact]
    public void PersistentRootMovedUnderASceneObject_GoesWithThatScene()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        e.Scenes.Register("A", s => s.CreateObject("holder"));
        e.Scenes.Register("B", s => s.CreateObject("inB"));
        e.Scenes.LoadScene("A");
        var wanderer = e.CreateObject("wanderer");
        wanderer.DontDestroyOnLoad();

        wanderer.Transform.SetParent(e.Find("holder")!.Transform);
        // DontDestroyOnLoad had made wanderer a persistent root; a count of 0 shows that the move
        // took it off that list, so the earlier call no longer protects it.
        Assert.Equal(0, e.Scenes.PersistentScene.RootCount);
        e.Scenes.LoadScene("B");

        Assert.True(wanderer.IsDestroyed);
    }
}
