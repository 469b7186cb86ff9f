namespace Slingway.Engine.Rendering;

/// <summary>
/// The draw list of one frame: one <see cref="RenderView"/> per camera, in drawing order (lowest depth first).
/// It is renderer-agnostic: a window backend draws it, the headless host never asks for it. Views are reused
/// from frame to frame so collecting allocates nothing once the scene has settled.
/// </summary>
public sealed class RenderFrame
{
    private readonly List<RenderView> views = [];

    public int ViewCount { get; private set; }

    public RenderView this[int index] =>
        (uint)index < (uint)ViewCount ? views[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Frame number of the engine when this list was collected.</summary>
    public long FrameNumber { get; internal set; }

    internal void Reset()
    {
        for (int i = 0; i < ViewCount; i++) views[i].Reset();
        ViewCount = 0;
    }

    internal RenderView AddView()
    {
        if (ViewCount == views.Count) views.Add(new RenderView());
        return views[ViewCount++];
    }
}
