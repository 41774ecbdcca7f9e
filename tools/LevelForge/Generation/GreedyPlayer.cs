using System.Numerics;
using Anvil;
using Zarvek;

namespace LevelForge.Generation;

/// <summary>
/// Finds a winning line by playing the level in the real game: each turn it lifts the screw whose plate
/// is closest to falling and drives it into a free hole that no plate covers, the way the verifier
/// taps, and lets the physics settle. A quick first proof for a candidate, not a minimal one.
/// </summary>
public static class GreedyPlayer
{
    /// <summary>Frames a free plate gets to fall past the line: ten seconds.</summary>
    private const int FallFrames = 600;

    private static readonly int PlateMask = PlateLayerMask();

    /// <summary>
    /// The moves that won the level, or null when the greedy line got stuck or ran past <paramref name="maxMoves"/>.
    /// With a <paramref name="shuffle"/>, screws and holes that rank alike are taken in its order rather than by number.
    /// </summary>
    public static List<LevelMove>? Play(LevelTemplate template, int maxMoves = 80, Random? shuffle = null)
    {
        using var session = LevelSession.Open(template);
        var board = session.Board;
        var input = session.Input;
        if (board is null || input is null) return null;
        var host = session.Host;
        var moves = new List<LevelMove>();
        var hits = new List<Collider2D>();

        while (Zarvek.GameManager.Instance.gameState != TypeManager.GameState.Win)
        {
            if (board.plates.Count == 0 || ScrewsByUrgency(board).Count == 0)
            {
                // Nothing holds what is left: it is on its way down.
                host.StepUntil(() => Zarvek.GameManager.Instance.gameState == TypeManager.GameState.Win, FallFrames);
                if (Zarvek.GameManager.Instance.gameState == TypeManager.GameState.Win) break;
                return null;
            }
            if (moves.Count >= maxMoves) return null;
            var move = NextMove(host, board, input, hits, shuffle);
            if (move is null) return null;
            moves.Add(move.Value);
            host.StepSeconds(LevelVerifier.SecondsBetweenMoves);
        }
        return moves;
    }

    private static LevelMove? NextMove(HeadlessHost host, ScrewBoard board, ScrewPlayerInput input, List<Collider2D> hits, Random? shuffle)
    {
        var targets = OpenHoles(host, board, hits, shuffle);
        if (targets.Count == 0) return null;
        foreach (int s in ScrewsByUrgency(board, shuffle))
        {
            var screw = board.screws[s];
            LevelVerifier.Tap(host, screw.Transform.Position);
            if (!ReferenceEquals(input.SelectedScrew, screw)) continue;
            foreach (int h in targets)
            {
                var hole = board.boardScrewHoles[h];
                LevelVerifier.Tap(host, hole.Transform.Position);
                if (ReferenceEquals(screw.BoardScrewHole, hole)) return new LevelMove(s, h);
            }
            // Put it back where it was.
            LevelVerifier.Tap(host, screw.BoardScrewHole!.Transform.Position);
        }
        return null;
    }

    /// <summary>Screws that hold a plate still on the board, the ones whose plate has the fewest other screws first, top layers before lower ones.</summary>
    private static List<int> ScrewsByUrgency(ScrewBoard board, Random? shuffle = null)
    {
        var holders = new Dictionary<Plate, int>();
        foreach (var screw in board.screws)
        {
            if (!screw.IsAlive()) continue;
            foreach (var hole in screw.PlateScrewHoles)
                if (hole?.Plate is { } plate && board.plates.Contains(plate)) holders[plate] = holders.GetValueOrDefault(plate) + 1;
        }
        var ranked = new List<(int Index, int Others, int Layer, int Tie)>();
        for (int i = 0; i < board.screws.Count; i++)
        {
            var screw = board.screws[i];
            if (!screw.IsAlive() || screw.BoardScrewHole is not { } seat || seat.isLocked || seat.isLockAll) continue;
            int others = int.MaxValue, layer = 0;
            foreach (var hole in screw.PlateScrewHoles)
            {
                if (hole?.Plate is not { } plate || !holders.TryGetValue(plate, out int n)) continue;
                others = Math.Min(others, n);
                layer = Math.Max(layer, plate.SceneObject.Layer);
            }
            if (others != int.MaxValue) ranked.Add((i, others, layer, shuffle?.Next() ?? i));
        }
        return ranked.OrderBy(r => r.Others).ThenByDescending(r => r.Layer).ThenBy(r => r.Tie).Select(r => r.Index).ToList();
    }

    /// <summary>Free, unlocked board holes that no plate covers, top rows first.</summary>
    private static List<int> OpenHoles(HeadlessHost host, ScrewBoard board, List<Collider2D> hits, Random? shuffle)
    {
        var open = new List<int>();
        for (int i = 0; i < board.boardScrewHoles.Count; i++)
        {
            var hole = board.boardScrewHoles[i];
            if (!hole.SceneObject.ActiveInHierarchy || !hole.CanPin || hole.isLocked || hole.isLockAll || hole.adsLocked) continue;
            var c = hole.Transform.Position;
            float radius = hole.Transform.LossyScale.X * ScrewPlayerInput.CoverRadiusFactor;
            host.Engine.Physics.OverlapCircleAll(new Vector2(c.X, c.Y), radius, hits, PlateMask);
            bool covered = false;
            foreach (var hit in hits) covered |= hit.GetComponent<Plate>() is not null;
            if (!covered) open.Add(i);
        }
        if (shuffle is not null) PlateProposals.Shuffle(shuffle, open);
        else open.Sort((a, b) => board.boardScrewHoles[b].Transform.Position.Y.CompareTo(board.boardScrewHoles[a].Transform.Position.Y));
        return open;
    }

    private static int PlateLayerMask()
    {
        int mask = 0;
        for (int d = 1; d <= PuzzleLayers.PlateLayerCount; d++) mask |= 1 << PuzzleLayers.PlateLayer(d);
        return mask;
    }
}
