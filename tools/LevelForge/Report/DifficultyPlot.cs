using ScottPlot;

namespace LevelForge.Report;

/// <summary>The difficulty curve: minimum moves per level of both series, with the catalogue's ten-level mean and the hard series' dead-end shares.</summary>
public static class DifficultyPlot
{
    public static void Write(IReadOnlyList<LevelRow> rows, string file)
    {
        var plot = new Plot();
        var catalogue = rows.Where(r => r.Series == "catalogue").OrderBy(r => r.Number).ToList();
        var hard = rows.Where(r => r.Series == "hard").OrderBy(r => r.Number).ToList();

        if (catalogue.Count > 0)
        {
            var line = plot.Add.Scatter(catalogue.Select(r => (double)r.Number).ToArray(), catalogue.Select(r => (double)r.Moves).ToArray());
            line.LegendText = "Catalogue: minimum moves";
            line.MarkerSize = 4;
            var mean = RollingMean(catalogue.Select(r => (double)r.Moves).ToList(), 10);
            if (mean.Count > 0)
            {
                var avg = plot.Add.Scatter(catalogue.Skip(9).Select(r => (double)r.Number).ToArray(), mean.ToArray());
                avg.LegendText = "Catalogue: mean of the last 10";
                avg.MarkerSize = 0;
                avg.LineWidth = 3;
            }
        }
        if (hard.Count > 0)
        {
            var line = plot.Add.Scatter(hard.Select(r => (double)r.Number).ToArray(), hard.Select(r => (double)r.Moves).ToArray());
            line.LegendText = "Hard series: minimum moves";
            line.MarkerSize = 4;
            // The share of dead ends, where it is known, on its own axis: later hard levels punish a careless move.
            // The sampled share where there is one, so the levels compare measured alike.
            var known = hard.Where(r => !double.IsNaN(r.SampledShare) || !double.IsNaN(r.DeadEndShare)).ToList();
            if (known.Count > 0)
            {
                var dead = plot.Add.Scatter(known.Select(r => (double)r.Number).ToArray(),
                    known.Select(r => 100 * (double.IsNaN(r.SampledShare) ? r.DeadEndShare : r.SampledShare)).ToArray());
                dead.LegendText = "Hard series: dead ends in a sample of random play, % (right axis; see dead-ends.png)";
                dead.MarkerSize = 6;
                dead.LineWidth = 0;
                dead.Axes.YAxis = plot.Axes.Right;
                plot.Axes.Right.Label.Text = "Dead ends (%)";
            }
        }
        plot.Title("Difficulty curve");
        plot.XLabel("Level number");
        plot.YLabel("Minimum moves");
        plot.ShowLegend(Edge.Bottom);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        plot.SavePng(file, 1100, 600);
    }

    /// <summary>Mean of each run of <paramref name="window"/> values, from the first full run on.</summary>
    public static List<double> RollingMean(IReadOnlyList<double> values, int window)
    {
        var means = new List<double>();
        for (int end = window; end <= values.Count; end++)
        {
            double sum = 0;
            for (int i = end - window; i < end; i++) sum += values[i];
            means.Add(sum / window);
        }
        return means;
    }
}
