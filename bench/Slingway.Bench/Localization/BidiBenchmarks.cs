using BenchmarkDotNet.Attributes;
using Icu;
using Slingway.Framework.Localization;

namespace Slingway.Bench.Localization;

/// <summary>
/// <see cref="BidiText.Apply"/> on a mixed 200-character line (Arabic with Latin words and numbers) against
/// calling ICU directly with the same text through its managed wrapper: reordering alone (the baseline), and
/// shaping plus reordering, which is the work Apply does. Goal: ApplyBiDi at most 1.3 × the baseline.
/// </summary>
[MemoryDiagnoser]
public class BidiBenchmarks
{
    private const BiDi.CallReorderingOptions Options =
        BiDi.CallReorderingOptions.DO_MIRRORING | BiDi.CallReorderingOptions.REMOVE_BIDI_CONTROLS;

    private readonly BidiText bidiText = new();
    private readonly BiDi icu = new();
    private readonly char[] shaped = new char[512];
    private string line = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        const string piece = "\u0627\u0644\u0645\u0633\u062A\u0648\u0649 12: \u0633\u0644\u0627\u0645 (Level) \u0639\u0644\u064A\u0643\u0645 3400 coins, ";
        string text = string.Concat(Enumerable.Repeat(piece, 10));
        line = text[..200];
        if (line.Length != 200) throw new InvalidOperationException("the line must be 200 characters");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        bidiText.Dispose();
        icu.Dispose();
    }

    [Benchmark(Baseline = true)]
    public string IcuReorderOnly()
    {
        icu.SetPara(line, BiDi.DEFAULT_LTR, null);
        return icu.GetReordered(Options);
    }

    [Benchmark]
    public string IcuShapeAndReorder()
    {
        int length = IcuNative.ShapeArabic(line, shaped, IcuNative.ShapeLettersShape);
        icu.SetPara(new string(shaped, 0, length), BiDi.DEFAULT_LTR, null);
        return icu.GetReordered(Options);
    }

    [Benchmark]
    public string ApplyBiDi() => bidiText.Apply(line);
}
