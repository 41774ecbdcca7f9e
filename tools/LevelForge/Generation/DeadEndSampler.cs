using System.Numerics;
using Anvil;
using Zarvek;

namespace LevelForge.Generation;

/// <summary>
/// A sampled estimate of a level's dead-end share, for levels whose positions are too many to visit all:
/// positions reached by a careless player (a random number of random legal moves, played through the real
/// game and left to settle), each written out as a level of its own and handed to the solver, which proves
/// it winnable or not.
/// </summary>
public static class DeadEndSampler
{
    /// <summary>Seconds the game runs after each random move before the next one.</summary>
    private const float SecondsAfterMove = 3f;

    /// <summary>Positions sampled per level unless asked otherwise.</summary>
    public const int DefaultSize = 16;

    /// <summary>Plain levels only: bombs, saws and keys change what a position is beyond where plates and screws are.</summary>
    public static bool Applies(LevelTemplate template) =>
        template.saws.Count == 0 && template.keys.Count == 0 && template.plates.All(p => p.bomb is null);

    /// <summary>What the sample found: of <see cref="Size"/> positions, how many are dead and how many the solver could not tell.</summary>
    public readonly record struct Sample(int Size, int Dead, int Unknown)
    {
        /// <summary>Dead positions among those the solver could tell; NaN when it could tell none.</summary>
        public double Share => Size - Unknown > 0 ? (double)Dead / (Size - Unknown) : double.NaN;

        public override string ToString() => $"{Share:P0} of a sample of {Size - Unknown} positions ({Unknown} undecided)";
    }

    /// <summary>
    /// Samples <paramref name="size"/> positions of <paramref name="template"/>, each after 1 to
    /// <paramref name="longest"/> random moves (seeded by <paramref name="seed"/>); the solver gets
    /// <paramref name="maxPositions"/> positions for each.
    /// </summary>
    public static Sample Run(LevelTemplate template, int size, int longest, int seed, int maxPositions = 20_000, CancellationToken cancel = default)
    {
        var rng = new Random(seed);
        int dead = 0, unknown = 0, taken = 0;
        for (int i = 0; i < size && !cancel.IsCancellationRequested; i++)
        {
            var at = Walk(template, 1 + rng.Next(Math.Max(1, longest)), rng, out bool won, out bool stuck);
            taken++;
            if (won) continue;
            if (stuck || at is null)
            {
                // No legal move left and plates still up: nothing can win it.
                if (stuck) dead++;
                else unknown++;
                continue;
            }
            var r = LevelSolver.Solve(at, new SolveOptions { MaxPositions = maxPositions, ConfirmSolution = false, Cancel = cancel });
            if (r.Status == SolveStatus.Unsolvable) dead++;
            else if (!(r.Status == SolveStatus.Solved || r.MinMoves >= 0 && r.MinMovesExact)) unknown++;
        }
        return new Sample(taken, dead, unknown);
    }

    /// <summary>
    /// Plays <paramref name="moves"/> random legal moves in the real game and returns the position it
    /// comes to as a template; <paramref name="won"/> when the level was won on the way, <paramref name="stuck"/>
    /// when no legal move was left before the plates were gone.
    /// </summary>
    public static LevelTemplate? Walk(LevelTemplate template, int moves, Random rng, out bool won, out bool stuck)
    {
        won = stuck = false;
        using var session = LevelSession.Open(template);
        var board = session.Board;
        var input = session.Input;
        if (board is null || input is null) return null;
        var host = session.Host;
        ExplainerCard.CloseAll(host.Engine);
        var plates = new List<Plate>(board.plates);
        var legal = new List<(Screw Screw, BoardScrewHole Hole)>();
        for (int m = 0; m < moves; m++)
        {
            if (Zarvek.GameManager.Instance.gameState == TypeManager.GameState.Win || board.plates.Count == 0)
            {
                won = true;
                return null;
            }
            Legal(board, input, legal);
            if (legal.Count == 0)
            {
                // Plates still falling may yet win it.
                host.StepSeconds(SecondsAfterMove * 3);
                won = board.plates.Count == 0 || Zarvek.GameManager.Instance.gameState == TypeManager.GameState.Win;
                stuck = !won;
                return null;
            }
            var (screw, hole) = legal[rng.Next(legal.Count)];
            LevelVerifier.Tap(host, screw.Transform.Position);
            LevelVerifier.Tap(host, hole.Transform.Position);
            host.StepSeconds(SecondsAfterMove);
        }
        won = board.plates.Count == 0 || Zarvek.GameManager.Instance.gameState == TypeManager.GameState.Win;
        return won ? null : Snapshot(template, board, plates);
    }

    /// <summary>Every screw-into-hole move the game's pin rule would take now.</summary>
    private static void Legal(ScrewBoard board, ScrewPlayerInput input, List<(Screw, BoardScrewHole)> legal)
    {
        legal.Clear();
        foreach (var screw in board.screws)
        {
            if (!screw.IsAlive() || screw.BoardScrewHole is null || !ScrewPlayerInput.CanLift(screw)) continue;
            foreach (var hole in board.boardScrewHoles)
                if (hole.CanPin && !hole.adsLocked && input.CheckPin(screw, hole, out var into) == PinOutcome.Commit && ReferenceEquals(into, hole))
                    legal.Add((screw, hole));
        }
    }

    /// <summary>The board as it stands, as a level: the plates still up where they are now, each screw in its hole through the plates it holds.</summary>
    private static LevelTemplate Snapshot(LevelTemplate template, ScrewBoard board, List<Plate> plates)
    {
        var copy = TemplateWriter.Copy(template);
        var records = TemplateWriter.Copy(template).plates;
        copy.plates.Clear();
        copy.screws.Clear();
        copy.solution.Clear();
        copy.metrics = null;
        var index = new Dictionary<Plate, int>();
        for (int p = 0; p < plates.Count; p++)
        {
            var plate = plates[p];
            if (!plate.IsAlive() || !board.plates.Contains(plate) || plate.Transform.Position.Y < ScrewBoard.FallenLine) continue;
            var record = records[p];
            var local = plate.Transform.LocalPosition;
            record.pos = [local.X, local.Y];
            record.rotation = MathF.Round(plate.Transform.LocalEulerAngles.Z % 360f, 2);
            index[plate] = copy.plates.Count;
            copy.plates.Add(record);
        }
        foreach (var screw in board.screws)
        {
            if (!screw.IsAlive() || screw.BoardScrewHole is not { } seat) continue;
            var record = new ScrewRecord { hole = IndexOf(board.boardScrewHoles, seat) };
            foreach (var ph in screw.PlateScrewHoles)
                if (ph?.Plate is { } plate && index.TryGetValue(plate, out int p)) record.through.Add([p, plate.listScrewHole.IndexOf(ph)]);
            copy.screws.Add(record);
        }
        return copy;
    }

    private static int IndexOf(IReadOnlyList<BoardScrewHole> holes, BoardScrewHole hole)
    {
        for (int i = 0; i < holes.Count; i++)
            if (ReferenceEquals(holes[i], hole)) return i;
        return -1;
    }
}
