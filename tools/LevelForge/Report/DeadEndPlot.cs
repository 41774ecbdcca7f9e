/*
 * Draws and words the same comparison of the hard series' sampled dead-end shares. Write makes the
 * chart and Summary the sentence; both start from Sampled, which filters and orders the rows, and
 * both take their slope from Trend. Shares stay fractions from 0 to 1 until they are shown, where
 * they are multiplied by 100. Sampled must come first, since the code after it reads the first and
 * last elements as the lowest and highest levels.
 */
using System.Globalization;
using ScottPlot;

namespace LevelForge.Report;

/// <summary>
/// How hard the hard series punishes a careless move: each level's sampled dead-end share (one sample size for
/// all), the means of its first, middle and last thirds and the least-squares trend over the whole series.
/// </summary>
public static class DeadEndPlot
{
    /// <summary>The series' thirds as the report compares them: levels 1-13, 14-26 and 27 to the last.</summary>
    private static readonly (int From, int To)[] Thirds = [(1, 13), (14, 26), (27, int.MaxValue)];

    /// <summary>
    /// With no sampled hard level the file is still written, holding only the titles and axes.
    /// </summary>
    public static void Write(IReadOnlyList<LevelRow> rows, string file)
    {
        var hard = Sampled(rows);
        var plot = new Plot();
        if (hard.Count > 0)
        {
            var bars = plot.Add.Bars(hard.Select(r => (double)r.Number).ToArray(), hard.Select(r => 100 * r.SampledShare).ToArray());
            bars.LegendText = $"Dead ends in a sample of random play, % ({SampleWords(hard)} per level)";
            foreach (var (from, to) in Thirds)
            {
                // A third without sampled levels is skipped, since Average throws on an empty
                // sequence.
                var part = hard.Where(r => r.Number >= from && r.Number <= to).ToList();
                if (part.Count == 0) continue;
                double mean = 100 * part.Average(r => r.SampledShare);
                // The mean is drawn flat, reaching 0.4 past the third's first and last sampled
                // levels so that it spans their bars. The legend's end is the last level present,
                // which also replaces the open end of the last third.
                var line = plot.Add.Line(part[0].Number - 0.4, mean, part[^1].Number + 0.4, mean);
                line.LineWidth = 3;
                line.LegendText = string.Create(CultureInfo.InvariantCulture, $"Mean of H{from}-H{part[^1].Number}: {mean:0.0} %");
            }
            var (slope, intercept) = Trend(Points(hard));
            double first = hard[0].Number, last = hard[^1].Number;
            // A straight line needs just its two ends, each computed as intercept + slope *
            // number.
            var trend = plot.Add.Line(first, 100 * (intercept + slope * first), last, 100 * (intercept + slope * last));
            trend.LinePattern = LinePattern.Dashed;
            trend.LineWidth = 2;
            trend.LegendText = string.Create(CultureInfo.InvariantCulture, $"Trend: {100 * slope:+0.00;-0.00} points a level");
        }
        plot.Title("Dead ends along the hard series");
        plot.XLabel("Hard level");
        plot.YLabel("Dead ends (%)");
        // A fixed scale keeps charts from different runs comparable by eye.
        plot.Axes.SetLimitsY(0, 100);
        plot.ShowLegend(Edge.Bottom);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        plot.SavePng(file, 1100, 600);
    }

    /// <summary>The report's line on the hard series' dead ends: the thirds' means and the trend.</summary>
    public static string Summary(IReadOnlyList<LevelRow> rows)
    {
        var hard = Sampled(rows);
        // One point has no trend, and SampleWords and Trend both throw on an empty list, so this
        // check must come before them.
        if (hard.Count < 2) return "The hard series has too few sampled dead-end shares to compare.";
        var parts = new List<string>();
        foreach (var (from, to) in Thirds)
        {
            var part = hard.Where(r => r.Number >= from && r.Number <= to).ToList();
            if (part.Count > 0) parts.Add(string.Create(CultureInfo.InvariantCulture, $"H{from}-{part[^1].Number} {100 * part.Average(r => r.SampledShare):0.0} %"));
        }
        var (slope, _) = Trend(Points(hard));
        return string.Create(CultureInfo.InvariantCulture,
            $"Hard series dead ends, sampled alike for every level ({SampleWords(hard)} met by random legal moves through the game, each proved winnable or not by the solver): " +
            $"{string.Join(", ", parts)}; the trend over the series is {100 * slope:+0.00;-0.00} points a level.");
    }

    /// <summary>
    /// NaN marks a level without a sample; one left in would turn every mean and the trend into
    /// NaN.
    /// </summary>
    private static List<LevelRow> Sampled(IReadOnlyList<LevelRow> rows) =>
        rows.Where(r => r.Series == "hard" && !double.IsNaN(r.SampledShare)).OrderBy(r => r.Number).ToList();

    /// <summary>
    /// Gives one number when all samples are the same size, else the range, such as "180-200
    /// positions". The list must not be empty.
    /// </summary>
    private static string SampleWords(List<LevelRow> hard)
    {
        int least = hard.Min(r => r.SampleSize), most = hard.Max(r => r.SampleSize);
        return least == most ? $"{most} positions" : $"{least}-{most} positions";
    }

    private static List<(int Number, double Share)> Points(List<LevelRow> hard) => hard.Select(r => (r.Number, r.SampledShare)).ToList();

    /// <summary>Least-squares line of share against level number.</summary>
    public static (double Slope, double Intercept) Trend(IReadOnlyList<(int Number, double Share)> points)
    {
        // The line passes through the point of both means. For (1, 0.2), (2, 0.3), (3, 0.4) the
        // means are 2 and 0.3, sxy is 0.2 and sxx 2, so the slope is 0.1 and the intercept 0.1.
        // The list must not be empty.
        double mx = points.Average(p => p.Number), my = points.Average(p => p.Share);
        double sxy = points.Sum(p => (p.Number - mx) * (p.Share - my)), sxx = points.Sum(p => (p.Number - mx) * (p.Number - mx));
        // sxx is 0 when all points share one level number, as a single point does; the line is
        // then flat at the mean share.
        double slope = sxx > 0 ? sxy / sxx : 0;
        return (slope, my - slope * mx);
    }
}
