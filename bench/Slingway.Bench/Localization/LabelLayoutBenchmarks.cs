/*
 * Drives a label controller against a stub label, with glyph sizes from a real font file, and
 * times a layout of new text and a rebuild of unchanged text. Setup joins label and controller,
 * then checks that both sentences wrap into three lines by reading back what the controller passed
 * to SetText. The two benchmarks then reuse that one pair.
 */
using BenchmarkDotNet.Attributes;
using Slingway.Engine.UI.Typography;
using Slingway.Framework.Localization;

namespace Slingway.Bench.Localization;

/// <summary>
/// A label whose text wraps into three lines, measured with the shipped font: laying a new text out
/// (goal: at most 50 µs) and rebuilding with the text unchanged (goal: no allocation).
/// </summary>
[MemoryDiagnoser]
public class LabelLayoutBenchmarks
{
    private const string First = "Throw the car through the hoop to finish the level and collect every coin on the road ahead";
    private const string Second = "Drag the car back in the slingshot and let go to fly over the trampolines past the fans";

    private readonly LocalizedLabelController controller = new(() => null);
    private BenchLabel label = null!;
    private bool flip;

    [GlobalSetup]
    public void Setup()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "content", "Fonts", "DejaVuSans.ttf");
        var font = new TrueTypeFont("DejaVuSans", File.ReadAllBytes(path), 48f);
        label = new BenchLabel(font);
        controller.Initialize(label);
        controller.SetNonLocalizedText(First);
        // Splitting gives one part more than there are line breaks, so three lines mean exactly
        // two breaks.
        if (label.Text.Split('\n').Length != 3)
            throw new InvalidOperationException($"the label should wrap into three lines: \"{label.Text}\"");
        controller.SetNonLocalizedText(Second);
        if (label.Text.Split('\n').Length != 3)
            throw new InvalidOperationException($"the label should wrap into three lines: \"{label.Text}\"");
    }

    [Benchmark(Baseline = true)]
    public void LayoutNewText()
    {
        // Setup leaves Second in place and flip starts false, so the first call sets First and
        // each later call also brings a text that differs from the current one.
        flip = !flip;
        controller.SetNonLocalizedText(flip ? First : Second);
    }

    [Benchmark]
    public void RebuildUnchangedText()
    {
        controller.MarkDirty();
        controller.UpdateIfDirty();
    }

    /// <summary>
    /// Offers the controller fixed limits and stores the text and scale it hands back; nothing is
    /// drawn.
    /// </summary>
    private sealed class BenchLabel(IFont font) : ILocalizedLabel
    {
        public event Action<ILocalizedLabel>? FontChanged;
        public float MaximumWidth => 600f;
        public float MaximumHeight => 200f;
        public float LineSpacing => 1f;
        public int FontSize => 40;
        public bool Resize => true;
        public bool IsActive => true;
        public bool SupportRichText => false;
        public bool AlwaysApplyBiDi { get; set; }
        public object? Context => null;
        public float FontPixelScale => 1f;
        public string Text { get; private set; } = string.Empty;
        public float Scale { get; private set; }

        public IFont? Font
        {
            get => font;
            set
            {
                // Assigned before the event is raised, so handlers that read Font get the new one.
                font = value!;
                FontChanged?.Invoke(this);
            }
        }

        public void ApplyScale(float scale) => Scale = scale;
        public void SetText(string text) => Text = text;
        public void Updated() { }
    }
}
