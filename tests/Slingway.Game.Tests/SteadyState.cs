namespace Slingway.Game.Tests;

/// <summary>
/// Measures what a frame allocates once warm. The window is tried up to three times and the least is kept:
/// code that allocates per frame shows in every window, while the runtime's own one-off work (tiering up a hot
/// method, say) lands in one window at most.
/// </summary>
public static class SteadyState
{
    public static long AllocatedBytes(int frames, Action frame)
    {
        long least = long.MaxValue;
        for (int attempt = 0; attempt < 3 && least > 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) frame();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
