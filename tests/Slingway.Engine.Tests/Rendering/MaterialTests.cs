/*
 * Checks how a material stores values under string names and how renderers share or copy it.
 * Writes by name are read back through typed properties and through names in other casing. The
 * second test hangs two cubes on one material, then edits it through one of them.
 */
using System.Numerics;
using Slingway.Engine.Rendering;

namespace Slingway.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void NamedParameters_MapOntoTheKnownSlots_WithoutRegardToCase()
    {
        var m = new Material();
        m.SetColor("_TintColor", Color.Red);
        m.SetFloat("_Cutoff", 0.3f);
        m.SetTextureOffset("_MainTex", new Vector2(0.5f, 0));
        m.SetFloat("_Wobble", 2f);
        Assert.Equal(Color.Red, m.TintColor);
        Assert.Equal(0.3f, m.CutOff);
        Assert.Equal(new Vector2(0.5f, 0), m.MainTextureOffset);
        // A name with no property of its own is stored too, and is found again under different
        // casing.
        Assert.Equal(2f, m.GetFloat("_wobble"));
        Assert.True(m.HasProperty("_CutOff") && m.HasProperty("_Wobble") && !m.HasProperty("_Nothing"));
        // Reading a name that was never set gives a neutral default instead of throwing: clear for
        // a colour, one for a texture scale.
        Assert.Equal(Color.Clear, m.GetColor("_Nothing"));
        Assert.Equal(Vector2.One, m.GetTextureScale("_Detail"));
    }

    [Fact]
    public void RendererMaterial_IsAPrivateCopy_SoTheSharedOneStaysAsItWas()
    {
        using var s = new RenderTestScene();
        var shared = new Material("shared") { Color = Color.Green };
        shared.SetFloat("_Speed", 3f);
        var a = s.Cube(Vector3.Zero, shared);
        var b = s.Cube(Vector3.Zero, shared);
        // Reading Material gives this renderer its own copy and puts it in its SharedMaterial, so
        // b still holds the shared one.
        a.Material.Color = Color.Blue;
        a.Material.SetFloat("_Speed", 9f);
        Assert.Equal(Color.Green, shared.Color);
        Assert.Equal(3f, shared.GetFloat("_Speed"));
        Assert.Same(shared, b.SharedMaterial);
        Assert.Same(a.Material, a.SharedMaterial);
        Assert.Same(a.Material, a.Material);
    }
}
