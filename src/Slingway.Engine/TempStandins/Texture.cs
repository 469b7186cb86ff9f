// TEMPORARY stand-in until the engine object model lands on main; deleted at that merge.
namespace Slingway.Engine.Rendering;

public class Texture
{
    public virtual int Width { get; protected set; }
    public virtual int Height { get; protected set; }
    public string? Path { get; set; }
}
