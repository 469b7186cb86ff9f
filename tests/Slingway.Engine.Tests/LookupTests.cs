/*
 * Covers finding objects and components by name, path, type and interface, and how inactive and
 * destroyed objects drop out of those searches.
 */
namespace Slingway.Engine.Tests;

public class LookupTests
{
    private interface IMarker { }
    private sealed class A : Component, IMarker { }
    private sealed class B : Component { }

    [Fact]
    public void FindsByNameTypeAndInterface()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var root = e.CreateObject("Canvas");
        var menu = e.CreateObject("Menu", root.Transform);
        var play = e.CreateObject("Play", menu.Transform);
        var a = play.AddComponent<A>();
        root.AddComponent<B>();

        Assert.Same(play, e.Find("Play"));
        Assert.Same(play, e.Find("Canvas/Menu/Play"));
        Assert.Same(a, e.FindObjectOfType<IMarker>());
        Assert.Same(a, root.GetComponentInChildren<IMarker>());
        Assert.NotNull(play.GetComponentInParent<B>());

        // Play itself is not switched off, but its parent is, and that is enough to hide it and
        // its component from searches that don't ask for inactive objects.
        menu.SetActive(false);
        Assert.Null(e.Find("Play"));
        Assert.Null(e.FindObjectOfType<A>());
        Assert.Same(a, e.FindObjectOfType<A>(includeInactive: true));
    }

    [Fact]
    public void DestroyedObjects_DisappearFromLookups()
    {
        using var host = new HeadlessHost();
        var go = host.Engine.CreateObject("x");
        go.AddComponent<A>();
        // Called outside any callback, Destroy takes effect at once, so the checks need no Step
        // before them.
        go.Destroy();
        Assert.True(go.IsDestroyed);
        Assert.Null(host.Engine.Find("x"));
        Assert.Null(host.Engine.FindObjectOfType<A>());
    }
}
