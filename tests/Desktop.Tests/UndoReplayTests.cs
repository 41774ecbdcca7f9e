using Anvil;

namespace Zarvek.Desktop.Tests;

/// <summary>A session with moves taken back and played again replays exactly, in the executable and in the headless host.</summary>
public sealed class UndoReplayTests
{
    private const int Level = 20, TotalFrames = 900;

    /// <summary>
    /// The cards that greet the level closed, five moves of its solution (plates swing and fall), then U, the
    /// last move again, U twice and the one before it again: as taps and keys at fixed frames, worked out from
    /// the level as the headless host shows it.
    /// </summary>
    private static (InputRecording Recording, string Direct, int Moves) PlayInHost()
    {
        var recording = new InputRecording { Frames = TotalFrames };
        GameStatics.ResetForTests();
        try
        {
            using var host = new HeadlessHost();
            GameScenes.RegisterAll(host.Engine);
            GamePlayScene.TestLevel = Level;
            host.LoadScene(nameof(Scenes.GamePlay));
            int frame = 0;
            void StepTo(int next)
            {
                host.Step(next - 1 - frame);
                frame = next - 1;
            }
            void Tap(int at, Vector2 screen)
            {
                StepTo(at);
                host.Tap(screen);
                recording.Events.Add(new InputEvent { Frame = at, Kind = "down", X = screen.X, Y = screen.Y });
                recording.Events.Add(new InputEvent { Frame = at + 1, Kind = "up", X = screen.X, Y = screen.Y });
            }
            void Press(int at, Key key)
            {
                StepTo(at);
                host.PressKey(key);
                recording.Events.Add(new InputEvent { Frame = at, Kind = "key-down", Key = key.ToString() });
                recording.Events.Add(new InputEvent { Frame = at + 1, Kind = "key-up", Key = key.ToString() });
            }

            int at = 10;
            StepTo(at);
            // The cards stack; whichever is on top takes the tap.
            var cards = new List<ExplainerCard>();
            for (int attempt = 0; attempt < 6; attempt++)
            {
                cards.Clear();
                host.Engine.FindObjectsOfType(cards);
                if (cards.Count == 0) break;
                var card = cards[attempt % 2 == 0 ? cards.Count - 1 : 0];
                Tap(at, card.SceneObject.GetComponentInChildren<Button>()!.GetComponent<UiRect>()!.ScreenRect.Center);
                at += 6;
                StepTo(at);
            }
            Assert.Null(host.Engine.FindObjectOfType<ExplainerCard>());
            var info = host.Engine.FindObjectOfType<LevelInfo>()!;
            var camera = Camera.Main!;
            Vector2 Screen(Transform t) => camera.WorldToScreen(new Vector2(t.Position.X, t.Position.Y));
            void Move(LevelMove move)
            {
                // Where the screw is when the tap comes (an undo just before may have moved it).
                StepTo(at);
                Tap(at, Screen(info.board!.screws[move.Screw].Transform));
                Tap(at + 6, Screen(info.board.boardScrewHoles[move.Hole].Transform));
                at += 90;
            }
            var solution = info.solution;
            for (int m = 0; m < 5; m++) Move(solution[m]);
            Press(at, Key.U);
            at += 30;
            Move(solution[4]);
            Press(at, Key.U);
            Press(at + 10, Key.U);
            at += 40;
            Move(solution[3]);
            StepTo(TotalFrames + 1);
            return (recording, StateDump.Describe(host.Engine), UndoHistory.Current!.Count);
        }
        finally
        {
            GameStatics.ResetForTests();
        }
    }

    [Fact]
    public void A_session_with_undone_and_replayed_moves_replays_the_same_in_the_executable_and_records_back_the_same()
    {
        var (recording, direct, moves) = PlayInHost();
        // Every move was taken: five, one taken back and played again, two taken back, one played again.
        Assert.Equal(4, moves);

        using var temp = new TempFolder();
        var replay = temp.File("undo.json");
        recording.Save(replay);
        string Replay(string file, params string[] extra)
        {
            var dump = temp.File("state.txt");
            string[] args = ["--headless", "--test-level", Level.ToString(), "--replay", file, "--dump-state", dump, "--data-dir", temp.File("data-" + Guid.NewGuid().ToString("N")), "--mute", .. extra];
            var result = ZarvekProcess.Run(args);
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Error}");
            return File.ReadAllText(dump);
        }
        var recorded = temp.File("recorded.json");
        var replayed = Replay(replay, "--record", recorded);
        Assert.Equal(direct, replayed);
        Assert.Equal(replayed, Replay(recorded));
    }
}
