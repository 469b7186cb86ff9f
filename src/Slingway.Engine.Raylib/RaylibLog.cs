using Raylib_cs;

namespace Slingway.Engine.Raylib;

/// <summary>
/// raylib's own log output. Its level is one native setting for the whole process, so this mirrors it: quiet
/// stretches (fonts rasterised on a worker while the window opens, the sound device opening) may overlap on
/// different threads, and the level comes back only when the last of them ends.
/// </summary>
public static class RaylibLog
{
    /// <summary>What raylib prints of its own log outside quiet stretches: warnings and errors.</summary>
    public const TraceLogLevel Level = TraceLogLevel.Warning;

    private static readonly Lock gate = new();
    // Mirrors native state, which a registry reset cannot reset either.
    private static int quietStretches;

    /// <summary>Sets the normal level, unless a quiet stretch is running.</summary>
    public static void Apply()
    {
        lock (gate) Raylib_cs.Raylib.SetTraceLogLevel(quietStretches > 0 ? TraceLogLevel.None : Level);
    }

    /// <summary>
    /// Turns raylib's output off until the returned scope is disposed. For work whose failures the caller reports
    /// itself in one line, where raylib would print a line per glyph or per device probe.
    /// </summary>
    public static QuietScope Quiet()
    {
        lock (gate)
        {
            if (quietStretches++ == 0) Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.None);
        }
        return new QuietScope(true);
    }

    public readonly struct QuietScope : IDisposable
    {
        private readonly bool active;

        internal QuietScope(bool active) => this.active = active;

        public void Dispose()
        {
            if (!active) return;
            lock (gate)
            {
                if (--quietStretches == 0) Raylib_cs.Raylib.SetTraceLogLevel(Level);
            }
        }
    }
}
