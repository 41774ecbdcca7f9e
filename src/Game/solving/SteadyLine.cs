namespace Zarvek.Solving;

/// <summary>
/// A shortest line found and followed as a proof does it, each from a world of its own: the search in one, the
/// check's own walk through settled positions in another, since what the physics settles to in a search that has
/// played many other moves may differ by a hair, and a plate left balanced on one screw, or leaning on a neighbour at
/// the edge of slipping, rests in one and tips in the other. The line is also played on from move to move in the
/// search's world, as play goes; a line the walk refuses, or that does not win played on, has its moves that came out
/// otherwise avoided, and a line as short is looked for again.
/// </summary>
public static class SteadyLine
{
    /// <summary>Lines tried before giving up.</summary>
    private const int MaxTries = 60;

    /// <summary>
    /// A line of <paramref name="moves"/> moves (the proved minimum) that a proof's own settled positions accept
    /// and that wins played on from move to move; null, with <paramref name="why"/>, when none was found.
    /// <paramref name="playRefuses"/>, when given, plays a line as players would (at their own paces) and says which move
    /// it lost the line at (the line's length for a line played out but not won), or -1 when it won: such moves are avoided too.
    /// </summary>
    public static List<LevelMove>? Find(LevelTemplate template, int moves, SolveOptions options, out string why, Func<List<LevelMove>, int>? playRefuses = null)
    {
        var avoid = new HashSet<(PositionKey, LevelMove)>();
        var losses = new Dictionary<int, int>();
        for (int attempt = 0; attempt < MaxTries; attempt++)
        {
            // Fresh worlds each time, as a proof opens its own: what the physics settles to depends on nothing else.
            using var world = LevelSolver.OpenAtStart(template, options, out var outcomes, out var start);
            if (world is null || !DepthSearch.Applies(world))
            {
                why = world is null ? "the level does not settle at its start" : "no bound for the deepening";
                return null;
            }
            var deep = new DepthSearch(world, outcomes, options.MaxPositions, options.Cancel) { Avoid = avoid };
            if (options.OpenHoleClasses) deep.Pool = OpenHolePool.Eligible(world, start.HasItems(), shortestOnly: true);
            if (deep.Run(start, out int found) != DeepeningEnd.Found || found != moves)
            {
                why = $"no line of {moves} moves left after avoiding {avoid.Count} unsteady moves";
                return null;
            }
            var line = deep.Line.ConvertAll(static m => m.Move);
            var text = line.ConvertAll(static m => m.ToString());

            // As the proof follows it: each move from the settled position before it, in a world of its own.
            using var proof = LevelSolver.OpenAtStart(template, options, out var proofOutcomes, out var proofStart);
            var settled = new List<Position>();
            string refused = proof is null ? "the level does not settle" : LevelSolver.Follow(text, proof, proofOutcomes, proofStart, settled);

            // As play goes: each move on from where the one before left the plates. Plates that lean on a neighbour may
            // come to rest a hair apart from the proof's; what counts is that every move is made and the level won.
            world.Restore(start);
            var apart = new List<int>();
            int lostAt = -1;
            Position? last = start;
            for (int m = 0; m < line.Count && last is not null; m++)
            {
                last = line[m].IsItem ? world.ContinueItem(line[m], options.SettleSeconds) : world.Continue(line[m].Screw, line[m].Hole, options.SettleSeconds);
                if (last is null || m >= settled.Count || !MoveOutcomes.Agree(last, settled[m])) apart.Add(m);
            }
            if (refused.Length == 0 && last is not null && last.Won())
            {
                int lost = lostAt = playRefuses?.Invoke(line) ?? -1;
                if (lost < 0)
                {
                    why = "";
                    return line;
                }
                // Where play lost the line is often a move after the one that left a plate swinging: each loss at
                // the same move avoids the moves one further back too.
                int back = losses.GetValueOrDefault(lost);
                losses[lost] = back + 1;
                int at = Math.Min(lost, line.Count - 1);
                for (int m = at; m >= Math.Max(0, at - back); m--) apart.Add(m);
            }
            // Which of the moves that came out otherwise lost the line is not known: each is avoided from where it was made
            // (and the move the proof refused, where it refused one). By the key of the position before it as the proof has
            // it, and as the search had it (the same, but for a hair).
            if (refused.Length > 0) apart.Add(settled.Count);
            bool added = false;
            foreach (int m in apart)
            {
                if (m >= line.Count) continue;
                added |= avoid.Add(((m == 0 ? start : deep.Line[m - 1].After).Key(world.Holes.Count), line[m]));
                if (m <= settled.Count) added |= avoid.Add(((m == 0 ? proofStart : settled[m - 1]).Key(world.Holes.Count), line[m]));
            }
            // Lost in play again where its moves are avoided already: the moves further back, one by one.
            for (int m = apart.Count > 0 ? apart[^1] - 1 : -1; !added && m >= 0 && lostAt >= 0; m--)
                added |= avoid.Add(((m == 0 ? start : deep.Line[m - 1].After).Key(world.Holes.Count), line[m]));
            if (!added)
            {
                why = "the line found again is one already avoided";
                return null;
            }
        }
        why = $"every line of {moves} moves tried ({MaxTries}) had an unsteady move";
        return null;
    }
}
