/*
 * Checks the helpers that work on scene objects: changing layers down a hierarchy, scene
 * singletons, saving and copying transforms, and the per-frame update event. Small hierarchies
 * with simple offsets and scales are built so that world and local results differ and can be
 * worked out by hand. Singleton tests step the Host, because duplicates and destroyed objects are
 * checked after a frame has passed.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.Tests.Core.Utilities;

public class SceneHelpersTests : EngineTestBase
{
    /// <summary>
    /// The object carrying the given type keeps its layer 0, but the walk does not stop there: its
    /// child still receives 9.
    /// </summary>
    [Fact]
    public void SetLayerRecursively_SkipsCarriersOfTheType_ButDescendsIntoThem()
    {
        var root = Engine.CreateObject("root");
        var skipped = Engine.CreateObject("ui", root.Transform);
        skipped.AddComponent<Marker>();
        var grandchild = Engine.CreateObject("leaf", skipped.Transform);

        SceneObjectUtils.SetLayerRecursively(root, 9, typeof(Marker));

        Assert.Equal([9, 0, 9], new[] { root.Layer, skipped.Layer, grandchild.Layer });
    }

    /// <summary>
    /// Disabling gives layer 12 whatever the ui flag says; enabling gives 5 for ui and 0 otherwise.
    /// The check is on the child, which shows that the change reaches below the root.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0)]
    [InlineData(true, true, 5)]
    [InlineData(false, true, 12)]
    [InlineData(false, false, 12)]
    public void EnableObjectByLayer(bool enable, bool ui, int layer)
    {
        var root = Engine.CreateObject("root");
        var child = Engine.CreateObject("child", root.Transform);
        SceneObjectUtils.EnableObjectByLayer(root, enable, ui);
        Assert.Equal(layer, child.Layer);
    }

    /// <summary>
    /// The duplicate takes its whole object down with it, not just the component. Once the first is
    /// destroyed as well, Instance gives null and no replacement is created.
    /// </summary>
    [Fact]
    public void SceneSingleton_FindsTheSceneInstance_AndASecondOneDestroysItself()
    {
        Assert.False(Marker.InstanceExists);
        var first = Engine.CreateObject("first").AddComponent<Marker>();
        var second = Engine.CreateObject("second");
        second.AddComponent<Marker>();
        Host.Step();

        Assert.Same(first, Marker.Instance);
        Assert.True(second.IsDestroyed);

        first.GameObject.Destroy();
        Host.Step();
        Assert.False(Marker.InstanceExists);
        Assert.Null(Marker.Instance);
    }

    /// <summary>
    /// The parent sits at (1, 0, 0) with scale 2, so the child's local (0, 1, 0) becomes (1, 0, 0)
    /// + 2 * (0, 1, 0) = (1, 2, 0) in the world.
    /// </summary>
    [Fact]
    public void TransformSnapshots_SaveAndLoadInBothSpaces()
    {
        var parent = Engine.CreateObject("parent");
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.Position = new Vector3(1, 0, 0);
        var child = Engine.CreateObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);

        var world = TransformUtils.Save(child.Transform, Space.World);
        var local = TransformUtils.Save(child.Transform, Space.Self);
        Assert.Equal(new Vector3(1, 2, 0), world.Position);
        Assert.Equal(new Vector3(2, 2, 2), world.Scale);
        Assert.Equal(new Vector3(0, 1, 0), local.Position);

        // Wipes the local values first, so the world position asserted next can only come from
        // loading the snapshot.
        TransformUtils.ResetTransform(child.Transform, Space.Self);
        TransformUtils.Load(child.Transform, local, Space.Self);
        Assert.Equal(new Vector3(1, 2, 0), child.Transform.Position);

        // A world reset ignores the parent's offset: the child lands on the world origin, not on
        // the parent at (1, 0, 0).
        TransformUtils.ResetTransform(child.Transform, Space.World);
        Assert.Equal(Vector3.Zero, child.Transform.Position);
    }

    /// <summary>
    /// The copy matches world positions, not local ones. The target's parent is at x = 10, so
    /// reaching world (1, 2, 3) needs a different local position from the source's.
    /// </summary>
    [Fact]
    public void CopyTransform_KeepsTheTargetsParent_AndLerpBlendsInWorldSpace()
    {
        var a = Engine.CreateObject("a");
        a.Transform.Position = new Vector3(0, 0, 0);
        var source = Engine.CreateObject("source", a.Transform);
        source.Transform.LocalPosition = new Vector3(1, 2, 3);
        source.Transform.LocalScale = new Vector3(2, 2, 2);
        var b = Engine.CreateObject("b");
        b.Transform.Position = new Vector3(10, 0, 0);
        var target = Engine.CreateObject("target", b.Transform);

        TransformUtils.CopyTransform(source.Transform, target.Transform);
        Assert.Same(b.Transform, target.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), target.Transform.Position);

        target.Transform.Position = new Vector3(3, 2, 3);
        // Halfway between world x = 1 and x = 3 is 2; Y and Z are equal at both ends and stay as
        // they are.
        var halfway = TransformUtils.Lerp(source.Transform, target.Transform, 0.5f);
        Assert.Equal(new Vector3(2, 2, 3), halfway.Position);
        Assert.Equal(new Vector3(2, 2, 2), halfway.Scale); // source's world scale in b's (unit) space
    }

    [Fact]
    public void SceneObjectUpdater_RaisesOnUpdateEveryFrame_FromAPersistentObject()
    {
        var frames = 0;
        SceneObjectUpdater.Instance.OnUpdate += () => frames++;
        Host.RunFrames(3);
        Assert.Equal(3, frames);
        Assert.Equal("[SceneObjectUpdater]", SceneObjectUpdater.Instance.GameObject.Name);
        Assert.True(SceneObjectUpdater.Instance.GameObject.Scene.IsPersistent);
    }

    /// <summary>
    /// Serves two tests: as the singleton under test, and as the component type that
    /// SetLayerRecursively has to skip.
    /// </summary>
    public sealed class Marker : SceneSingleton<Marker>
    {
    }
}
