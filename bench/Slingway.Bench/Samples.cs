namespace Slingway.Bench;

/// <summary>Summaries of timed samples shared by the benchmarks.</summary>
internal static class Samples
{
    /// <summary>Nearest-rank percentile of sorted samples.</summary>
    public static double Percentile(double[] sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
