using Slingway.Engine.Diagnostics;

namespace Slingway.Engine.Rendering;

/// <summary>
/// Holds the mesh a <see cref="MeshRenderer"/> on the same object draws: set <see cref="Mesh"/> in code, or from data
/// name a <see cref="Primitive"/> ("Cube", "Sphere"...) or a <see cref="Model"/> resource path (an OBJ file under content/).
/// </summary>
public sealed class MeshFilter : Component
{
    private Mesh? mesh;
    private string? primitive;
    private string? model;

    public Mesh? Mesh { get => mesh; set => mesh = value; }

    public string? Primitive
    {
        get => primitive;
        set
        {
            primitive = value;
            if (string.IsNullOrEmpty(value)) return;
            if (Enum.TryParse<PrimitiveType>(value, ignoreCase: true, out var type)) mesh = PrimitiveMeshCache.Get(type);
            else EngineLog.Error($"MeshFilter: unknown primitive '{value}'; expected one of {string.Join(", ", Enum.GetNames<PrimitiveType>())}.");
        }
    }

    /// <summary>A model resource path; it loads when the component wakes up, since loading needs the engine.</summary>
    public string? Model
    {
        get => model;
        set { model = value; if (gameObjectReady) LoadModel(); }
    }

    private bool gameObjectReady;

    protected override void Awake()
    {
        gameObjectReady = true;
        if (!string.IsNullOrEmpty(model)) LoadModel();
    }

    private void LoadModel()
    {
        if (string.IsNullOrEmpty(model)) return;
        Engine.Rendering.EnsureLoaders();
        var loaded = Engine.Resources.Load<Mesh>(model);
        if (loaded is null) EngineLog.Error($"MeshFilter on '{Name}': model '{model}' not found or unreadable.");
        else mesh = loaded;
    }
}
