namespace Slingway.Framework.Assets;

/// <summary>The folder a relative path is joined to.</summary>
public enum TargetDirectory
{
    Global = 0,
    DataPath = 1,
    PersistentDataPath = 2,
    Cache = 3,
    StreamingAssets = 4,
}
