using Slingway.Engine;
using Slingway.Engine.Rendering;

namespace Slingway.Game.Audio.Quality;

/// <summary>
/// Forces the shadow settings of every active renderer below its object when it is made, and with
/// <see cref="IsStaticBatchRoot"/> combines the meshes below into one per material (the parts must not move after).
/// </summary>
public sealed class MeshRendererSettingsOverride : Component
{
    public ShadowCastingMode ShadowCastingMode = ShadowCastingMode.Off;
    public bool ReceiveShadows;
    public bool IsStaticBatchRoot;

    protected override void Awake()
    {
        var renderers = new List<Renderer>();
        GameObject.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            r.ShadowCastingMode = ShadowCastingMode;
            r.ReceiveShadows = ReceiveShadows;
        }
        if (IsStaticBatchRoot) StaticBatching.Combine(GameObject);
    }
}
