/*
 * Checks how MaterialOffsetModificator scrolls a material's texture offset over time, and that of
 * several components sharing one material just one moves it.
 */
using System.Numerics;
using Slingway.Engine.Rendering;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.Tests.Core.Utilities;

public class MaterialOffsetModificatorTests : EngineTestBase
{
    private MaterialOffsetModificator Add(Material material, Vector2 speed)
    {
        var m = Engine.CreateObject("road").AddComponent<MaterialOffsetModificator>();
        m.mat = material;
        m.speed = speed;
        return m;
    }

    /// <summary>
    /// Eight frames of 0.25 seconds make 2 seconds, so X travels 1.2 and Y -1.8. Wrapping drops the
    /// whole part and keeps the sign, leaving 0.2 and -0.8.
    /// </summary>
    [Fact]
    public void Offset_MovesBySpeedAndFrameTime_WrappedInsideOne()
    {
        var material = new Material();
        Add(material, new Vector2(0.6f, -0.9f));
        Host.FrameDelta = 0.25;
        Host.RunFrames(8); // 2 s

        var offset = material.MainTextureOffset;
        Assert.InRange(offset.X, 0.199f, 0.201f);  // 1.2 wrapped
        Assert.InRange(offset.Y, -0.801f, -0.799f); // -1.8 wrapped
    }

    /// <summary>
    /// Moving the material belongs to one component at a time. Disabling the first hands the task
    /// to the second at once, and enabling the first again does not take it back.
    /// </summary>
    [Fact]
    public void SharedMaterial_IsMovedByTheFirstEnabledOnly_UntilItIsDisabled()
    {
        var material = new Material();
        var first = Add(material, new Vector2(0.1f, 0));
        var second = Add(material, new Vector2(0.3f, 0));
        Host.Step();
        Assert.True(first.IsUpdating);
        Assert.False(second.IsUpdating);

        first.Enabled = false;
        Assert.True(second.IsUpdating);
        first.Enabled = true;
        Assert.True(second.IsUpdating);
        Assert.False(first.IsUpdating);
    }
}
