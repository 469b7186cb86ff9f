namespace Slingway.Engine.Rendering;

/// <summary>
/// Something a window host draws each frame, in ascending <see cref="Order"/>: the 3D scene is order 0, so the UI
/// (order 100 and up) lands on top. Register with <c>engine.Rendering.AddPass</c>; the headless host draws no passes.
/// </summary>
public interface IRenderPass
{
    int Order { get; }

    void Render();
}
