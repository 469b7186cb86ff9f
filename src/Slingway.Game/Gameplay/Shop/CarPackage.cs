using Slingway.Engine;
using Slingway.Engine.Rendering;

namespace Slingway.Game.Gameplay.Shop;

public enum CarSkin
{
    Standard = 0,
}

/// <summary>The two looks of a car on a stand: owned shows its own colours, not owned a dark silhouette.</summary>
public sealed class CarSkinMaterials
{
    public Material? notOwnedMaterial;
    public Material? ownedMaterial;
}

/// <summary>
/// A car's display in the shop: which renderers draw it owned and which not owned, and the materials of each look.
/// With no renderer lists set, every renderer of the model takes the look of the owned flag.
/// </summary>
public sealed class CarPackage : Component
{
    public List<Renderer> notBoughtRenderers = new();
    public List<Renderer> boughtRenderers = new();
    public CarSkinMaterials standardSkin = new();

    public CarSkin CurrentSkin { get; private set; } = CarSkin.Standard;

    /// <summary>Whether the look shown is the owned one.</summary>
    public bool ShowsOwned { get; private set; }

    public void ChangeSkin(CarSkin skin)
    {
        CurrentSkin = skin;
        foreach (var r in boughtRenderers) if (r is { IsDestroyed: false }) r.SharedMaterial = standardSkin.ownedMaterial;
        foreach (var r in notBoughtRenderers) if (r is { IsDestroyed: false }) r.SharedMaterial = standardSkin.notOwnedMaterial;
    }

    /// <summary>Shows the model owned or not owned: the same renderers, in the material of that look.</summary>
    public void ShowOwned(bool owned)
    {
        ShowsOwned = owned;
        var material = owned ? standardSkin.ownedMaterial : standardSkin.notOwnedMaterial;
        foreach (var r in boughtRenderers) if (r is { IsDestroyed: false }) r.SharedMaterial = material;
        foreach (var r in notBoughtRenderers) if (r is { IsDestroyed: false }) r.SharedMaterial = material;
    }
}
