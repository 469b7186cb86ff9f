/*
 * Draws a report's per-world means as one PNG, with coins and minutes on separate scales over a
 * shared x axis where world i sits at x = i. Save does no averaging of its own. It adds the bars
 * and the line first, then the legend, ticks and limits, and writes the file last.
 */
using ScottPlot;

namespace Slingway.Game.DevFlow.Simulation;

/// <summary>A picture of the economy: coins earned and spent in each world (bars, left axis) and the minutes each world takes (line, right axis).</summary>
public static class EconomyPlot
{
    public const int Width = 900, Height = 500;

    /// <summary>
    /// The report needs at least one world, since Max throws on an empty list.
    /// </summary>
    public static void Save(EconomyReport report, string file)
    {
        var plot = new Plot();
        var worlds = report.Worlds;
        var bars = new List<Bar>();
        var ticks = new List<Tick>();
        for (int i = 0; i < worlds.Count; i++)
        {
            // Bars 0.38 wide set 0.2 off centre leave a thin gap: world 0's pair spans -0.39 to
            // -0.01 and 0.01 to 0.39.
            bars.Add(new Bar { Position = i - 0.2, Value = worlds[i].CoinsEarned, Size = 0.38, FillColor = Colors.Gold });
            bars.Add(new Bar { Position = i + 0.2, Value = worlds[i].CoinsSpent, Size = 0.38, FillColor = Colors.SlateGray });
            ticks.Add(new Tick(i, worlds[i].Scene, true));
        }
        plot.Add.Bars(bars);
        var minutes = plot.Add.Scatter(Enumerable.Range(0, worlds.Count).Select(i => (double)i).ToArray(), worlds.Select(w => w.Minutes).ToArray());
        // On the default left axis the minutes would be drawn to the scale of the coins.
        minutes.Axes.YAxis = plot.Axes.Right;
        minutes.LineWidth = 3;
        minutes.MarkerSize = 10;
        minutes.Color = Colors.Crimson;

        // These entries are made by hand, so a colour changed above must be changed here too.
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "coins earned", FillColor = Colors.Gold });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "coins spent", FillColor = Colors.SlateGray });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "minutes of play", LineColor = Colors.Crimson, LineWidth = 3, MarkerColor = Colors.Crimson, MarkerShape = MarkerShape.FilledCircle });
        plot.ShowLegend(Alignment.UpperLeft);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
        plot.Axes.Left.Label.Text = "coins per world";
        plot.Axes.Right.Label.Text = "minutes per world";
        // A quarter of headroom: a tallest bar of 400 puts the top at 500. The floor of 1 keeps
        // the range open when every value is zero.
        plot.Axes.SetLimitsY(0, Math.Max(1, worlds.Max(w => Math.Max(w.CoinsEarned, w.CoinsSpent))) * 1.25, plot.Axes.Left);
        plot.Axes.SetLimitsY(0, Math.Max(1, worlds.Max(w => w.Minutes)) * 1.25, plot.Axes.Right);
        plot.Axes.SetLimitsX(-0.6, worlds.Count - 0.4);
        plot.Title(FormattableString.Invariant($"Economy: {report.Players} player{(report.Players == 1 ? "" : "s")}, {report.Minutes:0.0} minutes for the whole game"));
        // The full path gives a bare file name a directory too, the current one.
        var dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (dir is not null) Directory.CreateDirectory(dir);
        plot.SavePng(file, Width, Height);
    }
}
