// The stored form of a puzzle level: what assets/ScrewNewLevelPrefab/Level n.json and
// assets/HardLevels/Level n.json hold. Positions are in board-local units before the board's own
// 0.8 scale; plate hole positions are local to their plate.
using System.Text.Json.Serialization;

namespace Zarvek;

/// <summary>One level template as written in its JSON file.</summary>
public sealed class LevelTemplate
{
    public string name { get; set; } = "";

    /// <summary>A line for authors: what the level teaches.</summary>
    public string note { get; set; } = "";

    /// <summary>A short hint for the player, shown under the board in play (two lines at most); empty for none.</summary>
    public string hint { get; set; } = "";

    public BoardRecord board { get; set; } = new();

    public List<HoleRecord> holes { get; set; } = new();

    /// <summary>Extra ad holes, inactive at the start; in the solution they count after <see cref="holes"/>.</summary>
    public List<HoleRecord> adHoles { get; set; } = new();

    public List<PlateRecord> plates { get; set; } = new();

    public List<ScrewRecord> screws { get; set; } = new();

    /// <summary>Saws: each holds one plate until no plate covers it, then cuts it free.</summary>
    public List<SawRecord> saws { get; set; } = new();

    /// <summary>Keys: the first plate that touches one unlocks its locked hole.</summary>
    public List<KeyRecord> keys { get; set; } = new();

    /// <summary>
    /// The recorded solution, one move per entry: "screw i -> hole j", or an item used on a target:
    /// "item bomb -> plate i", "item screwdrivers -> screw i".
    /// </summary>
    public List<string> solution { get; set; } = new();

    /// <summary>What the solver found when the level was made; the game does not read it.</summary>
    public LevelMetrics? metrics { get; set; }
}

/// <summary>A level's difficulty as the solver measures it.</summary>
public sealed class LevelMetrics
{
    /// <summary>Fewest moves to a win.</summary>
    public int minMoves { get; set; }

    /// <summary>First moves after which the level can still be won.</summary>
    public int winningFirstMoves { get; set; }

    /// <summary>Distinct settled positions reachable from the start.</summary>
    public long reachablePositions { get; set; }

    /// <summary>Share of those from which no win can be reached (0 to 1).</summary>
    public double deadEndShare { get; set; }
}

public sealed class BoardRecord
{
    /// <summary>Width and height of the wooden board.</summary>
    public float[] size { get; set; } = [6f, 8f];

    public string color { get; set; } = "#B98A5A";
}

public sealed class HoleRecord
{
    public float[] pos { get; set; } = [0f, 0f];

    /// <summary>Scale of the hole object; its x decides how far a pin looks for covering plates.</summary>
    public float scale { get; set; } = 2f;

    public bool isLocked { get; set; }

    public bool isLockAll { get; set; }

    public bool adsLocked { get; set; }
}

public sealed class PlateRecord
{
    /// <summary>Depth layer 1 (bottom) to 8 (top).</summary>
    public int layer { get; set; } = 1;

    /// <summary>"box" (rounded), "circle" or "polygon".</summary>
    public string shape { get; set; } = "box";

    public float[] pos { get; set; } = [0f, 0f];

    /// <summary>Degrees about z.</summary>
    public float rotation { get; set; }

    public float[] scale { get; set; } = [1f, 1f];

    /// <summary>Box: width and height.</summary>
    public float[] size { get; set; } = [2f, 1f];

    /// <summary>Box: corner radius.</summary>
    public float corner { get; set; } = 0.3f;

    /// <summary>Circle: radius.</summary>
    public float radius { get; set; } = 1f;

    /// <summary>Polygon: convex outline, counter-clockwise, plate-local.</summary>
    public List<float[]> points { get; set; } = new();

    public string color { get; set; } = "#E5534B";

    /// <summary>Hole centres in plate-local coordinates.</summary>
    public List<float[]> holes { get; set; } = new();

    /// <summary>A bomb the plate carries, if any: it blasts a plate of the same layer that it touches.</summary>
    public BombRecord? bomb { get; set; }
}

public sealed class BombRecord
{
    /// <summary>Plate-local position.</summary>
    public float[] pos { get; set; } = [0f, 0f];

    /// <summary>Blast radius in world units: the first other plate within it is blasted.</summary>
    public float radius { get; set; } = 1f;
}

public sealed class ScrewRecord
{
    /// <summary>Index of the board hole the screw sits in.</summary>
    public int hole { get; set; }

    /// <summary>The plate holes it passes through, as [plate index, hole index] pairs, in joint order.</summary>
    public List<int[]> through { get; set; } = new();

    public bool addJoins { get; set; } = true;
}

public sealed class SawRecord
{
    /// <summary>Index of the plate the saw holds (with a fixed joint) until its cut ends.</summary>
    public int plate { get; set; } = -1;

    /// <summary>Where the saw waits; a plate over this point on the saw's layer or above keeps it waiting.</summary>
    public float[] pos { get; set; } = [0f, 0f];

    /// <summary>Start and end of the cut line; the blade runs from one to the other.</summary>
    public float[]? from { get; set; }

    public float[]? to { get; set; }

    /// <summary>Depth layer of the blade, 1 to 8; absent, the held plate's layer.</summary>
    public int? layer { get; set; }
}

public sealed class KeyRecord
{
    /// <summary>Index of the locked board hole the key opens.</summary>
    public int hole { get; set; } = -1;

    public float[] pos { get; set; } = [0f, 0f];
}

[JsonSourceGenerationOptions(AllowTrailingCommas = true, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(LevelTemplate))]
internal sealed partial class LevelTemplateJson : JsonSerializerContext
{
}
