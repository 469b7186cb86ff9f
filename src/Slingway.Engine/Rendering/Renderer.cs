using Slingway.Engine.Diagnostics;

namespace Slingway.Engine.Rendering;

/// <summary>
/// Base of everything that puts geometry into a camera's view. <see cref="SharedMaterial"/> may be shared by many
/// renderers; reading <see cref="Material"/> gives this renderer its own copy first, so changing it touches no other.
/// </summary>
public abstract class Renderer : Component
{
    private Material? shared;
    private Material? own;

    internal int registryIndex = -1;

    public Material? SharedMaterial
    {
        get => shared;
        set { shared = value; own = null; }
    }

    /// <summary>This renderer's own material (copied from the shared one on first access).</summary>
    public Material Material
    {
        get
        {
            if (own is null)
            {
                own = new Material(shared ?? FallbackMaterial);
                shared = own;
            }
            return own;
        }
        set { shared = value; own = value; }
    }

    /// <summary>
    /// A material resource (content/&lt;path&gt;.json, see <see cref="MaterialDefinition"/>) to use as the shared material;
    /// for data files. It loads when the component wakes up; a missing one is logged and leaves the material as it was.
    /// </summary>
    public string? MaterialPath
    {
        get => materialPath;
        set { materialPath = value; if (awake) LoadMaterialPath(); }
    }

    private string? materialPath;
    private bool awake;

    protected override void Awake()
    {
        awake = true;
        LoadMaterialPath();
    }

    private void LoadMaterialPath()
    {
        if (string.IsNullOrEmpty(materialPath)) return;
        _ = Engine.Rendering;   // registers the material loader
        var loaded = Engine.Resources.Load<Material>(materialPath);
        if (loaded is null) EngineLog.Error($"{GetType().Name} on '{Name}': material '{materialPath}' not found or unreadable.");
        else SharedMaterial = loaded;
    }

    /// <summary>False skips the renderer without disabling the component.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Whether it would cast shadows; <see cref="Rendering.ShadowCastingMode.ShadowsOnly"/> keeps it out of every view.</summary>
    public ShadowCastingMode ShadowCastingMode { get; set; } = ShadowCastingMode.On;

    /// <summary>Whether shadows would fall on it.</summary>
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The material drawn with: the shared one, or the renderer kind's plain default.</summary>
    internal Material DrawMaterial => shared ?? FallbackMaterial;

    /// <summary>Drawn when no material is set: lit white for meshes, unlit blended white for strips and particles.</summary>
    internal virtual Material FallbackMaterial => RenderingSystem.DefaultMaterial;

    /// <summary>Adds this renderer's items to <paramref name="view"/>; culling and ordering are the collector's.</summary>
    internal abstract void Collect(RenderCollector collector, int viewIndex);

    protected override void OnEnable() => Engine.Rendering.Register(this);
    protected override void OnDisable() => Engine.Rendering.Unregister(this);
}
