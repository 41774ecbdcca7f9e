/*
 * Reports how hard boards are by searching their pin graphs, and can also generate a board. Run
 * reads the arguments and either hands over to Climb, which searches for a new board and writes it
 * to a file, or turns each collected template into a graph, explores it and prints a summary line.
 * The int both return is 0 on success; a board that yields no graph is reported and skipped
 * without changing it.
 */
using Anvil;
using Zarvek;

namespace LevelForge.Generation;

/// <summary>
/// "pins [--max-positions N] [paths]": the pin rule alone (no physics) over every position of each board whose
/// plates stand still: fewest moves, positions and dead-end share, in milliseconds. A board it cannot model says so.
/// </summary>
public static class PinsCommand
{
    public const int DefaultBound = 2_000_000;

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        int bound = DefaultBound;
        var rest = args.AsSpan(1);
        // Takes seed, steps, output file and an optional slot: "--climb 7 500 out.json 30" has
        // five words and passes slot 30, while four words pass 0, meaning no wheels.
        if (rest.Length is 4 or 5 && rest[0] == "--climb")
            return Climb(int.Parse(rest[1]), int.Parse(rest[2]), rest[3], rest.Length == 5 ? int.Parse(rest[4]) : 0, output);
        if (rest.Length > 1 && rest[0] == "--max-positions" && int.TryParse(rest[1], out int b) && b > 0)
        {
            bound = b;
            rest = rest[2..];
        }
        var files = TemplateFiles.Collect(rest, AssetsLocator.Find(), errors);
        if (files is null) return 2;
        foreach (var file in files)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var graph = PinGraph.Of(TemplateWriter.Read(file));
            if (graph is null)
            {
                output.WriteLine($"{name}: not a board the pin rule alone can stand for");
                continue;
            }
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var r = PinGraphSearch.Explore(graph, bound);
            // Past the bound the exploration has no minimum to report, so a second search with its
            // own budget tries for one and gets an extra line. The clock keeps running, so the
            // summary's time covers both searches.
            if (!r.Complete)
            {
                int deep = PinGraphDeepening.MinMoves(graph, 50_000_000);
                output.WriteLine($"{name}: deepening: {(deep < 0 ? "out of budget" : deep + " moves")}; {clock.Elapsed.TotalMilliseconds:0} ms");
            }
            // Complete is tested first because a negative minimum means "no win" only after a full
            // exploration.
            string moves = r.Complete ? r.MinMoves < 0 ? "no win" : $"{r.MinMoves} moves" : "stopped at the bound";
            output.WriteLine($"{name}: {moves}; {BitCount(graph.Screws)} screws, {graph.Plates} plates; {r.Positions} positions, " +
                $"{r.DeadEndShare:P1} dead ends; {clock.Elapsed.TotalMilliseconds:0} ms");
        }
        return 0;
    }

    /// <summary>A still board climbed from <paramref name="seed"/>; with a slot, the trap wheels of that hard slot's boards.</summary>
    private static int Climb(int seed, int steps, string file, int trapSlot, TextWriter output)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The seed drives both the wheel choice and the search. Slots up to 38 get two wheels,
        // later ones a single wheel on a random side.
        var wheels = trapSlot > 0 ? SlotPlan.TrapWheels(trapSlot, new Random(seed)) : [];
        var found = new StillBoardSearch(seed) { Steps = steps, Wheels = wheels }.Climb();
        if (found is null)
        {
            output.WriteLine($"seed {seed}: no board");
            return 1;
        }
        TemplateWriter.Write(found.Template, file);
        output.WriteLine($"seed {seed}: {found.Measure.MinMoves} moves, {found.Screws} screws, {found.Template.plates.Count} plates, " +
            $"{found.Measure.Positions} positions, {found.Measure.DeadEndShare:P1} dead ends; {clock.Elapsed.TotalSeconds:0.0} s");
        return 0;
    }

    /// <summary>
    /// Screws are held as bits of a mask, so 0b1011 counts as 3.
    /// </summary>
    private static int BitCount(ulong bits) => System.Numerics.BitOperations.PopCount(bits);
}
