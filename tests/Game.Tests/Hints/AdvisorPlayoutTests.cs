using System.Runtime.InteropServices;
using Anvil;
using Zarvek;

/// <summary>
/// The advisor's engine plays a move out as play does, bit for bit: the move made from the board as play holds
/// it (as a hint is checked) or from the board read the moment play made it (as a foresight reads it).
/// </summary>
public class AdvisorPlayoutTests
{
    private static LevelTemplate Parse(string folder, int number) =>
        System.Text.Json.JsonSerializer.Deserialize(File.ReadAllText(Path.Combine(AssetsLocator.Find(), folder, $"Level {number}.json")), LevelTemplateJson.Default.LevelTemplate)!;

    [Theory]
    [InlineData("ScrewNewLevelPrefab", 85, 10, false)]
    [InlineData("ScrewNewLevelPrefab", 85, 10, true)]
    [InlineData("ScrewNewLevelPrefab", 22, 2, true)]
    [InlineData("HardLevels", 28, 8, false)]
    [InlineData("HardLevels", 28, 8, true)]
    // Leaves a plate swinging free on one screw: the advisor ends that swing itself, play only a minute on.
    [InlineData("HardLevels", 29, 5, true)]
    public void Every_step_of_the_advisors_playout_and_where_it_comes_to_rest_are_plays_bit_for_bit(string folder, int number, int movesIn, bool foresee)
    {
        var template = Parse(folder, number);
        using var game = folder == "HardLevels" ? PuzzleGame.Hard(number) : PuzzleGame.Catalogue(number);
        Zarvek.GameManager.Instance.TimerPaused = true;
        var plates = new List<Plate>(game.Board.plates);
        for (int m = 0; m < movesIn; m++)
        {
            game.Move(game.Level.solution[m].Screw, game.Level.solution[m].Hole);
            game.Host.StepUntil(() => BoardSnapshot.Read(game.Board, template, out _) is { Moving: false }, 3600);
        }
        // The move is made as a tap makes it: in a frame's update, its old joints going as that frame ends.
        var snapshot = BoardSnapshot.Read(game.Board, template, out _)!;
        var move = game.Level.solution[movesIn];
        var screw = game.Screw(move.Screw);
        Assert.Equal(PinOutcome.Commit, game.Input.CheckPin(screw, game.Hole(move.Hole), out var into));
        game.Input.Commit(screw, into!);
        if (foresee) snapshot = BoardSnapshot.Read(game.Board, template, out _)!;
        game.Engine.EndFrame();

        var played = new List<(BodyMotion[] Plates, int SwingsEnded)>();
        Position? rest = null;
        var thread = new Thread(() =>
        {
            using var world = SolverWorld.Open(template, out _)!;
            world.RestoreLive(snapshot);
            world.Stepped = () =>
            {
                var row = new BodyMotion[world.PlateCount];
                for (int p = 0; p < row.Length; p++) row[p] = world.Motion(p);
                played.Add((row, world.SwingsEnded));
            };
            rest = foresee ? (world.Settle(120f) ? world.Read() : null) : world.Continue(move.Screw, move.Hole, 120f);
        });
        thread.Start();
        thread.Join();
        Assert.NotNull(rest);

        bool swingEnded = false;
        for (int step = 0; step < played.Count; step++)
        {
            double time = game.Engine.Time.FixedTime;
            while (game.Engine.Time.FixedTime == time) game.Host.Step();
            if (played[step].SwingsEnded > 0)
            {
                swingEnded = true;
                break;
            }
            foreach (var plate in plates)
            {
                var live = game.Engine.Physics.CaptureMotion(plate.rigidbody2D!);
                // Plates gone below the board are put away by the advisor and fall on in play.
                if (snapshot.Position.Fallen(plate.levelIndex) || live.Position.Y < ScrewBoard.FallenLine - 2f) continue;
                Assert.True(Same(live, played[step].Plates[plate.levelIndex]), $"step {step}, plate {plate.levelIndex}: play {live}, advisor {played[step].Plates[plate.levelIndex]}");
            }
        }
        Assert.Equal(number == 29, swingEnded);
        if (swingEnded) return;
        var inPlay = BoardSnapshot.Read(game.Board, template, out _)!.Position;
        Assert.Equal(inPlay.ScrewHole, rest.ScrewHole);
        Assert.Equal(inPlay.Through, rest.Through);
        Assert.Equal(MemoryMarshal.Cast<float, uint>(inPlay.Poses).ToArray(), MemoryMarshal.Cast<float, uint>(rest.Poses).ToArray());
    }

    private static bool Same(BodyMotion a, BodyMotion b) =>
        Bits(a.Position.X) == Bits(b.Position.X) && Bits(a.Position.Y) == Bits(b.Position.Y) && Bits(a.Angle) == Bits(b.Angle)
        && Bits(a.Velocity.X) == Bits(b.Velocity.X) && Bits(a.Velocity.Y) == Bits(b.Velocity.Y) && Bits(a.AngularVelocity) == Bits(b.AngularVelocity) && a.Awake == b.Awake;

    private static uint Bits(float v) => BitConverter.SingleToUInt32Bits(v);
}
