using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Slingway.Engine.Resources;

/// <summary>
/// An object described in data: a template ("prefab") file or an entry of a scene file. Components are kept as
/// raw JSON and applied when instantiated, so unknown fields can be reported with their file.
/// </summary>
public sealed class ObjectTemplate
{
    public string? Name { get; set; }
    /// <summary>Another template to start from; this entry's values and components are applied over it.</summary>
    public string? Template { get; set; }
    /// <summary>A layer number or name.</summary>
    public JsonElement? Layer { get; set; }
    public string? Tag { get; set; }
    public bool? Active { get; set; }
    public Vector3? Position { get; set; }
    /// <summary>Euler degrees, or four numbers as a quaternion.</summary>
    public Quaternion? Rotation { get; set; }
    public Vector3? Scale { get; set; }
    public List<JsonElement> Components { get; set; } = new();
    public List<ObjectTemplate> Children { get; set; } = new();

    /// <summary>The resource path this template was loaded from, for messages.</summary>
    [JsonIgnore]
    public string Source { get; set; } = "";
}

/// <summary>A scene file: its root objects.</summary>
public sealed class SceneData
{
    public List<ObjectTemplate> Objects { get; set; } = new();
}
