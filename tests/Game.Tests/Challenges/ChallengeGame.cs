using Anvil;
using Zarvek;

namespace Game.Tests.Challenges;

/// <summary>The challenge scene of a fresh game with the shipped challenges, or with a challenge 1 of the test's own.</summary>
public sealed class ChallengeGame : IDisposable
{
    /// <summary>Two plates side by side, each held by one screw: red (plate 0) then blue (plate 1), with two free holes below.</summary>
    public const string OrderFixture = """
    {
      "name": "Order",
      "holes": [ { "pos": [-1.5, 2] }, { "pos": [1.5, -1] }, { "pos": [-1.5, -3.5] }, { "pos": [1.5, -3.5] } ],
      "plates": [
        { "layer": 1, "shape": "box", "pos": [-1.5, 2], "size": [2, 1], "color": "#E5534B", "holes": [[0, 0]] },
        { "layer": 1, "shape": "box", "pos": [1.5, -1], "size": [2, 1], "color": "#4A90E2", "holes": [[0, 0]] }
      ],
      "screws": [ { "hole": 0, "through": [[0, 0]] }, { "hole": 1, "through": [[1, 0]] } ],
      "solution": ["screw 0 -> hole 2", "screw 1 -> hole 3"],
      "challenge": {
        "title": "Order", "minutes": 0, "seconds": 40,
        "objectives": [
          { "instruction": "Free the red plate", "target": "red plate", "plates": [0] },
          { "instruction": "Free the blue plate", "target": "blue plate", "plates": [1] }
        ],
        "rewards": [ { "min": 50, "max": 100, "coins": 30 }, { "min": 0, "max": 49, "coins": 10 } ]
      }
    }
    """;

    public ChallengeGame(string? challengeOne = null)
    {
        Game = GameTestHost.WithStubLevels();
        if (challengeOne is not null) File.WriteAllText(Path.Combine(Game.StubAssetsFolder!, "Challenges", "Level 1.json"), challengeOne);
    }

    public GameTestHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public Engine Engine => Game.Engine;

    public TPK_GameController Controller => Engine.FindObjectOfType<TPK_GameController>()!;

    public ScrewBoard Board => Engine.FindObjectOfType<LevelInfo>()!.board!;

    /// <summary>Plays challenge <paramref name="level"/> from its first frame.</summary>
    public ChallengeGame Start(int level)
    {
        GameManager.Instance.CurrentLevel = level;
        Host.LoadScene(nameof(Scenes.Challenge));
        Host.Step();
        return this;
    }

    /// <summary>Lifts screw <paramref name="screw"/> and drives it into hole <paramref name="hole"/> by taps, then lets the plates fall.</summary>
    public void Move(int screw, int hole)
    {
        var s = Board.screws[screw].Transform.Position;
        Host.TapWorld(new System.Numerics.Vector2(s.X, s.Y));
        Host.Step(3);
        var h = Board.boardScrewHoles[hole].Transform.Position;
        Host.TapWorld(new System.Numerics.Vector2(h.X, h.Y));
        Host.Step(3);
        Host.StepSeconds(2.5f);
    }

    public List<string> Lines(LogLevel level) => Game.Lines(level);

    public SceneObject Find(string name) => Game.Find(name);

    public void Dispose() => Game.Dispose();
}
