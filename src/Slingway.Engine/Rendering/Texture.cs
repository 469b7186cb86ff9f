namespace Slingway.Engine.Rendering;

/// <summary>
/// A texture as game code sees it: a size and a name. The drawing backend keeps its own GPU object in
/// <see cref="BackendHandle"/>; headless runs never create one.
/// </summary>
public class Texture
{
    public Texture(int width, int height, string? name = null)
    {
        if (width < 0 || height < 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size is negative");
        Width = width;
        Height = height;
        Name = name ?? "";
    }

    public int Width { get; protected set; }
    public int Height { get; protected set; }
    public string Name { get; set; }

    /// <summary>The backend's object for this texture, if it made one.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => $"Texture '{Name}' {Width}x{Height}";
}
