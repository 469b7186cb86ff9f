/*
 * Checks which component the static lookups of LevelBase, GamePlayCamera and CameraHolder return
 * as objects are destroyed, unregistered, unloaded with their scene or switched off. The theories
 * run once per type name; Add, Lookup and Unregister turn that name into the matching typed call,
 * so one test body serves the three types. Results are compared by reference, because the question
 * is which live component comes back.
 */
using Slingway.Engine;
using Slingway.Game.Core.Utilities;
using Slingway.Game.Gameplay;
using Slingway.Game.Gameplay.Cameras;
using Slingway.Game.Tests.Progression;

namespace Slingway.Game.Tests.Core.Utilities;

/// <summary>The level controller and both cameras are found by the same rule: live ones only, found on demand.</summary>
public class SceneLookupTests : ProgressionTestBase
{
    public static TheoryData<string> Lookups => new() { nameof(LevelBase), nameof(GamePlayCamera), nameof(CameraHolder) };

    private Component Add(string kind, string name)
    {
        var go = Host.Engine.CreateObject(name);
        // Names other than the first two fall through to CameraHolder, here and in the two
        // switches below. A type added to Lookups needs its own arm in the three of them, or it
        // would quietly test CameraHolder again.
        return kind switch
        {
            nameof(LevelBase) => go.AddComponent<LevelBase>(),
            nameof(GamePlayCamera) => go.AddComponent<GamePlayCamera>(),
            _ => go.AddComponent<CameraHolder>(),
        };
    }

    private static Component? Lookup(string kind) => kind switch
    {
        nameof(LevelBase) => LevelBase.Instance,
        nameof(GamePlayCamera) => GamePlayCamera.Instance,
        _ => CameraHolder.INSTANCE,
    };

    private static void Unregister(string kind)
    {
        switch (kind)
        {
            case nameof(LevelBase): Registry.Remove<LevelBase>(); break;
            case nameof(GamePlayCamera): Registry.Remove<GamePlayCamera>(); break;
            default: Registry.Remove<CameraHolder>(); break;
        }
    }

    [Theory]
    [MemberData(nameof(Lookups))]
    public void DestroyedOnesAreNotFound_TheNextLiveOneIs_AndAnUnregisteredOneIsFoundOnDemand(string kind)
    {
        var first = Add(kind, "first");
        Assert.Same(first, Lookup(kind));

        var second = Add(kind, "second");
        first.GameObject.Destroy();
        Host.Step();
        Assert.Same(second, Lookup(kind));

        // Only the registry entry goes; the component itself stays alive, so the next lookup has
        // to find it without that entry.
        Unregister(kind);
        Assert.Same(second, Lookup(kind));

        second.GameObject.Destroy();
        Host.Step();
        Assert.Null(Lookup(kind));
    }

    [Theory]
    [MemberData(nameof(Lookups))]
    public void ObjectsOfAnUnloadedScene_AreNotFound(string kind)
    {
        var engine = Host.Engine;
        engine.Scenes.Register("Extra", _ => { });
        engine.Scenes.LoadScene("Extra", Slingway.Engine.Scenes.LoadSceneMode.Additive);
        var scene = engine.Scenes.GetSceneByName("Extra")!;
        // The new object is expected in the active scene, so Extra must be active before Add runs.
        engine.Scenes.SetActiveScene(scene);
        var inExtra = Add(kind, "in extra");
        Assert.Same(scene, inExtra.GameObject.Scene);
        Assert.Same(inExtra, Lookup(kind));

        // No frame is stepped after the unload: the lookup must return null straight away.
        engine.Scenes.UnloadScene(scene);
        Assert.Null(Lookup(kind));
    }

    [Fact]
    public void TheCameraRig_IsTheEnabledOne()
    {
        var first = (CameraHolder)Add(nameof(CameraHolder), "first");
        var second = (CameraHolder)Add(nameof(CameraHolder), "second");
        Assert.Same(second, CameraHolder.INSTANCE);

        // Switching the rig off and on again must move the lookup to the other rig and back,
        // though neither is created anew.
        second.GameObject.SetActive(false);
        Assert.Same(first, CameraHolder.INSTANCE);
        second.GameObject.SetActive(true);
        Assert.Same(second, CameraHolder.INSTANCE);
    }
}
