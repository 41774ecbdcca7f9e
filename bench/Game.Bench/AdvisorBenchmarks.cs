using Anvil;
using BenchmarkDotNet.Attributes;
using Zarvek;
using Zarvek.Solving;

namespace Game.Bench;

/// <summary>
/// A hint on the largest levels: the advisor asked about the board in play, from the question to its
/// answer (the snapshot on the game thread, the search on the advisor's), with the advisor staged and
/// warmed up as it is a moment after the level loads. Along the recorded line, and after a move off it.
/// </summary>
[MemoryDiagnoser]
public class AdvisorBenchmarks
{
    private HeadlessHost host = null!;
    private ScrewBoard board = null!;
    private LevelTemplate template = null!;
    private PositionAdvisor? advisor;

    [Params("ScrewNewLevelPrefab/Level 85", "HardLevels/Level 37")]
    public string Level { get; set; } = "";

    /// <summary>Moves of the recorded line played before the question; the last one is swapped for another legal move when off.</summary>
    [Params(false, true)]
    public bool OffTheLine { get; set; }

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
        var input = host.Engine.FindObjectOfType<ScrewPlayerInput>()!;
        int played = template.solution.Count / 3;
        for (int m = 0; m < played; m++)
        {
            var move = info.solution[m];
            if (OffTheLine && m == played - 1) move = AnotherMove(input, move);
            var screw = board.screws[move.Screw];
            if (input.CheckPin(screw, board.boardScrewHoles[move.Hole], out var into) != PinOutcome.Commit) throw new InvalidOperationException($"{move} does not pin.");
            input.Commit(screw, into!);
            host.Step(600);
        }
        Console.WriteLine($"// {Level}: {board.screws.Count} screws, {template.plates.Count} plates; {played} moves played{(OffTheLine ? ", the last off the line" : "")}");
    }

    private LevelMove AnotherMove(ScrewPlayerInput input, LevelMove not)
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
        if (!advisor.WaitReady(TimeSpan.FromSeconds(60))) throw new InvalidOperationException("The advisor did not warm up.");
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
