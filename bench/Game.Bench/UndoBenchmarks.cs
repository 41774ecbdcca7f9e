using Anvil;
using BenchmarkDotNet.Attributes;
using Zarvek;

namespace Game.Bench;

/// <summary>
/// Taking a move back on the largest shipped level: the undo itself (screw back, every body put back,
/// plates listed again) and the frame after it, whose physics first drops and remakes its contacts,
/// joints and broad phase; and, for the same reason, a move and its frame, beside a frame with no move.
/// </summary>
[MemoryDiagnoser]
public class UndoBenchmarks
{
    private HeadlessHost host = null!;
    private ScrewPlayerInput input = null!;
    private UndoHistory history = null!;
    private Screw screw = null!;
    private BoardScrewHole target = null!;

    [GlobalSetup]
    public void Setup()
    {
        string largest = LevelBenchmarks.LargestTemplate(AssetsLocator.Find());
        GameStatics.ResetForTests();
        host = new HeadlessHost();
        GameScenes.RegisterAll(host.Engine);
        LevelBenchmarks.ChooseLevel(host, largest);
        host.LoadScene(nameof(Scenes.GamePlay));
        host.Step(300);
        var info = host.Engine.FindObjectOfType<LevelInfo>()!;
        input = host.Engine.FindObjectOfType<ScrewPlayerInput>()!;
        history = UndoHistory.Current!;
        var first = info.solution[0];
        var board = info.board!;
        screw = board.screws[first.Screw];
        target = first.Hole < board.boardScrewHoles.Count ? board.boardScrewHoles[first.Hole] : board.adScrewHoles[first.Hole - board.boardScrewHoles.Count];
        Console.WriteLine($"// {largest}: {board.plates.Count} plates, {board.screws.Count} screws, {host.Engine.Physics.BodyCount} bodies, {host.Engine.Physics.JointCount} joints; first move {first}");
    }

    [IterationSetup(Targets = [nameof(UndoAndItsFrame), nameof(UndoAlone)])]
    public void PlayTheMove()
    {
        if (input.CheckPin(screw, target, out var into) != PinOutcome.Commit) throw new InvalidOperationException("The first move of the solution does not pin.");
        input.Commit(screw, into!);
        host.Step();
    }

    [Benchmark]
    public void UndoAndItsFrame()
    {
        if (!history.Undo()) throw new InvalidOperationException("Nothing to undo.");
        host.Step();
    }

    [Benchmark]
    public void UndoAlone()
    {
        if (!history.Undo()) throw new InvalidOperationException("Nothing to undo.");
    }

    [IterationCleanup(Target = nameof(UndoAlone))]
    public void Settle() => host.Step();

    [IterationSetup(Target = nameof(MoveAndItsFrame))]
    public void TakeTheMoveBack()
    {
        if (history.Count > 0 && !history.Undo()) throw new InvalidOperationException("The move cannot be taken back.");
        host.Step();
    }

    [Benchmark]
    public void MoveAndItsFrame()
    {
        if (input.CheckPin(screw, target, out var into) != PinOutcome.Commit) throw new InvalidOperationException("The first move of the solution does not pin.");
        input.Commit(screw, into!);
        host.Step();
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutAMove() => host.Step();
}
