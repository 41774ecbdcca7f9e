using Anvil;
using BenchmarkDotNet.Attributes;
using Zarvek;
using Zarvek.Solving;

namespace Game.Bench;

/// <summary>
/// A hint on the largest levels and the hard levels slowest to answer: the advisor asked about the board in
/// play, from the question to its answer (the snapshot on the game thread, the search on the advisor's), with
/// the advisor staged and warmed up as it is a moment after the level loads. A third of the way along the
/// recorded line: on it, after a move off it asked cold, and after that move asked as play asks (foreseen as
/// the move is made, asked again once the board is still). And the first question of a level, asked at its
/// start as soon as play asks (the board still), while the advisor may still be warming up.
/// </summary>
[MemoryDiagnoser]
public class AdvisorBenchmarks
{
    public enum Question { OnTheLine, OffTheLine, InPlay, AtStart }

    /// <summary>In play the board counts as still this long after a move at the soonest (quiet, then still).</summary>
    private static readonly TimeSpan StillAfter = TimeSpan.FromSeconds(PositionWatch.QuietSeconds + PositionWatch.StillSeconds);

    private HeadlessHost host = null!;
    private ScrewBoard board = null!;
    private ScrewPlayerInput input = null!;
    private LevelTemplate template = null!;
    private PositionAdvisor? advisor;
    private LevelMove last;
    private bool lastPlayed;

    [ParamsSource(nameof(Levels))]
    public string Level { get; set; } = "";

    /// <summary>The levels slowest to answer so far, and whichever shipped level is the largest now (its file the longest).</summary>
    public static IEnumerable<string> Levels()
    {
        string[] named = ["ScrewNewLevelPrefab/Level 80", "ScrewNewLevelPrefab/Level 85", "HardLevels/Level 30", "HardLevels/Level 35", "HardLevels/Level 40", "HardLevels/Level 29", "HardLevels/Level 28"];
        foreach (var level in named) yield return level;
        var largest = LevelBenchmarks.LargestTemplate(AssetsLocator.Find());
        if (Array.IndexOf(named, largest) < 0) yield return largest;
    }

    [Params(Question.OnTheLine, Question.OffTheLine, Question.InPlay, Question.AtStart)]
    public Question Asked { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var assets = AssetsLocator.Find();
        template = LevelTemplateLoader.Parse(System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(assets, Level + ".json"))).RootElement);
        host = new HeadlessHost();
        GameScenes.RegisterAll(host.Engine);
        LevelBenchmarks.ChooseLevel(host, Level);
        host.LoadScene(nameof(Scenes.GamePlay));
        Zarvek.GameManager.Instance.TimerPaused = true;
        host.Step(300);
        var info = host.Engine.FindObjectOfType<LevelInfo>()!;
        board = info.board!;
        input = host.Engine.FindObjectOfType<ScrewPlayerInput>()!;
        if (Asked == Question.AtStart)
        {
            Console.WriteLine($"// {Level}: {board.screws.Count} screws, {template.plates.Count} plates; asked at the start");
            return;
        }
        int played = template.solution.Count / 3;
        for (int m = 0; m < played - 1; m++) Play(info.solution[m]);
        last = Asked == Question.OnTheLine ? info.solution[played - 1] : AnotherMove(info.solution[played - 1]);
        Console.WriteLine($"// {Level}: {board.screws.Count} screws, {template.plates.Count} plates; {played} moves played, the last {(Asked == Question.OnTheLine ? "on" : "off")} the line");
    }

    private void Play(LevelMove move)
    {
        var screw = board.screws[move.Screw];
        if (input.CheckPin(screw, board.boardScrewHoles[move.Hole], out var into) != PinOutcome.Commit) throw new InvalidOperationException($"{move} does not pin.");
        input.Commit(screw, into!);
        host.Step(600);
    }

    private LevelMove AnotherMove(LevelMove not)
    {
        for (int s = 0; s < board.screws.Count; s++)
            for (int h = 0; h < board.boardScrewHoles.Count; h++)
            {
                var screw = board.screws[s];
                if (new LevelMove(s, h) == not || screw.BoardScrewHole == board.boardScrewHoles[h] || !ScrewPlayerInput.CanLift(screw)) continue;
                if (input.CheckPin(screw, board.boardScrewHoles[h], out _) == PinOutcome.Commit) return new LevelMove(s, h);
            }
        throw new InvalidOperationException("No other move.");
    }

    [IterationSetup]
    public void OpenAdvisor()
    {
        advisor = PositionAdvisor.Open(template, host.Engine.Log)!;
        if (Asked == Question.AtStart)
        {
            // Play asks once the loaded board has stayed still: that long after the advisor opens at the soonest.
            Thread.Sleep(StillAfter);
            return;
        }
        if (!advisor.WaitReady(TimeSpan.FromSeconds(60))) throw new InvalidOperationException("The advisor did not warm up.");
        // The last move is made afresh for every question (taken back first: the undo is exact).
        if (lastPlayed && !UndoHistory.Current!.Undo()) throw new InvalidOperationException("The last move cannot be undone.");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var screw = board.screws[last.Screw];
        if (input.CheckPin(screw, board.boardScrewHoles[last.Hole], out var into) != PinOutcome.Commit) throw new InvalidOperationException($"{last} does not pin.");
        input.Commit(screw, into!);
        lastPlayed = true;
        if (Asked == Question.InPlay) advisor.Foresee(board);
        host.Step(600);
        if (Asked == Question.InPlay && clock.Elapsed < StillAfter) Thread.Sleep(StillAfter - clock.Elapsed);
    }

    [IterationCleanup]
    public void CloseAdvisor() => advisor?.Dispose();

    [Benchmark]
    public AdviceKind Ask()
    {
        var request = advisor!.Ask(board);
        while (!request.Done) Thread.SpinWait(20);
        if (request.Kind != AdviceKind.NextMove) throw new InvalidOperationException($"{request.Kind}: {request.Detail}");
        return request.Kind;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
