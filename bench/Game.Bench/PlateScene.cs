using System.Globalization;
using System.Text;
using Anvil;
using Zarvek;

namespace Game.Bench;

/// <summary>How the plates of a synthetic level move.</summary>
public enum Motion
{
    /// <summary>Two screws each: the plates settle and sleep.</summary>
    Rest,
    /// <summary>One screw each, sleeping off: every plate swings for ever.</summary>
    Swinging,
    /// <summary>No screws: every plate falls for ever.</summary>
    Falling,
}

/// <summary>
/// The real puzzle scene, headless, playing a synthetic level of N box plates in a grid, each with two
/// holes over board holes, and four free board holes (2N + 4 holes in all). Frames are driven one
/// fixed step (0.02 s) at a time so that a frame and a bare Aether step compare one to one.
/// </summary>
public sealed class PlateScene : IDisposable
{
    public const float Step = 0.02f;
    private const float Spacing = 3f;

    private readonly string assets;

    public PlateScene(int plates, Motion motion)
    {
        Plates = plates;
        assets = Path.Combine(Path.GetTempPath(), "zarvek-bench-" + Guid.NewGuid().ToString("N"));
        var real = AssetsLocator.Find();
        CopyFolder(Path.Combine(real, "Audio"), Path.Combine(assets, "Audio"));
        CopyFolder(Path.Combine(real, "Items"), Path.Combine(assets, "Items"));
        Directory.CreateDirectory(Path.Combine(assets, "ScrewNewLevelPrefab"));
        File.WriteAllText(Path.Combine(assets, "ScrewNewLevelPrefab", "Level 2.json"), Template(plates, motion));

        GameStatics.ResetForTests();
        GamePlayScene.TestLevel = 2;
        Host = new HeadlessHost(assetsFolder: assets);
        // Every press logs a line per hole: counted, not kept, so memory stays flat over a long run.
        Host.Engine.Log.RemoveSink(Host.LogSink);
        Host.Engine.Log.AddSink(Lines);
        Host.Engine.Prefs.SetInt(DataManager.keyIndexLevel_ZV, 1);
        GameScenes.RegisterAll(Host.Engine);
        Host.LoadScene(nameof(Scenes.GamePlay));
        Frame();
        var manager = Zarvek.GameManager.Instance;
        manager.TimerPaused = true;
        manager.LevelTime = 1e9f;
        Level = Engine.FindObjectOfType<LevelInfo>() ?? throw new InvalidOperationException("The level did not load.");
        if (Level.board!.plates.Count != plates) throw new InvalidOperationException($"{Level.board.plates.Count} plates, not {plates}.");
        if (motion == Motion.Swinging)
            foreach (var p in Level.board.plates) p.rigidbody2D!.SleepingAllowed = false;
    }

    public int Plates { get; }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public LevelInfo Level { get; }

    public CountingLogSink Lines { get; } = new();

    /// <summary>Board holes of the level: 2N + 4.</summary>
    public static int HolesFor(int plates) => 2 * plates + 4;

    /// <summary>One engine frame of exactly one fixed step.</summary>
    public void Frame()
    {
        Engine.Update(Step);
        Engine.EndFrame();
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>The template: plate i at grid cell i, its holes at x = ±0.7, screws as the motion asks.</summary>
    public static string Template(int plates, Motion motion)
    {
        int columns = (int)MathF.Ceiling(MathF.Sqrt(plates));
        var holes = new StringBuilder();
        var plateList = new StringBuilder();
        var screws = new StringBuilder();
        int hole = 0;
        for (int i = 0; i < plates; i++)
        {
            float x = (i % columns - columns / 2f) * Spacing;
            // Rows go up from the board's middle, so no plate starts below the drop check's line.
            float y = i / columns * Spacing;
            if (i > 0) plateList.Append(',');
            plateList.Append(CultureInfo.InvariantCulture,
                $"{{\"layer\":{i % 8 + 1},\"shape\":\"box\",\"pos\":[{F(x)},{F(y)}],\"color\":\"#E5534B\",\"holes\":[[-0.7,0],[0.7,0]],\"size\":[2.0,0.6]}}");
            for (int h = 0; h < 2; h++)
            {
                if (hole > 0) holes.Append(',');
                holes.Append(CultureInfo.InvariantCulture, $"{{\"pos\":[{F(x + (h == 0 ? -0.7f : 0.7f))},{F(y)}]}}");
                int screwsHere = motion switch { Motion.Rest => 2, Motion.Swinging => 1, _ => 0 };
                if (h < screwsHere)
                {
                    if (screws.Length > 0) screws.Append(',');
                    screws.Append(CultureInfo.InvariantCulture, $"{{\"hole\":{hole},\"through\":[[{i},{h}]]}}");
                }
                hole++;
            }
        }
        float edge = (columns / 2f + 1) * Spacing;
        for (int k = 0; k < 4; k++) holes.Append(CultureInfo.InvariantCulture, $",{{\"pos\":[{F(-edge + k)},-2]}}");
        return $"{{\"name\":\"Bench\",\"board\":{{\"size\":[{F(2 * edge)},{F(2 * edge)}]}},\"holes\":[{holes}],\"adHoles\":[],\"plates\":[{plateList}],\"screws\":[{screws}],\"saws\":[],\"keys\":[],\"solution\":[]}}";
    }

    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    public void Dispose()
    {
        Host.Dispose();
        GamePlayScene.TestLevel = null;
        GameStatics.ResetForTests();
        try { Directory.Delete(assets, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>A log sink that counts lines and keeps none.</summary>
public sealed class CountingLogSink : ILogSink
{
    public long Count { get; private set; }

    public void Write(LogLevel level, string text) => Count++;

    // A run counts at once, as the game's own sinks take a run in one call.
    public void Write(LogLevel level, string text, int times) => Count += times;
}
