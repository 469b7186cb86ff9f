namespace Slingway.Framework.Assets;

/// <summary>
/// A loaded asset bundle. This engine has no bundle format: nothing ever loads one, and a bundle load fails with
/// <see cref="AssetsRequestStatusCode.ResourceLoadFailed"/> and a clear line.
/// </summary>
public sealed class AssetBundle
{
    private AssetBundle(string name) => Name = name;

    public string Name { get; }
}
