/*
 * Runs the built game once per level and pastes a crop of each screenshot into one PNG. Write
 * prepares an app folder per group of levels, runs Shoot in parallel, then calls Compose on the
 * pictures left on disk. The steps share only the list index, which picks a level's app folder,
 * its number inside that app, its shot file and its cell. App folders must be complete before the
 * first Shoot, and Compose must finish before the work folder is deleted. A level without a
 * picture keeps a labelled empty cell.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using SkiaSharp;

namespace LevelForge.Report;

/// <summary>
/// A thumbnail of every level drawn by the game itself: the built executable is copied next to a
/// private assets folder whose catalogue holds the levels in sheet order, each is opened with
/// "--test-level N --screenshot" in a 540x960 window, and the board parts of the shots are laid out
/// on one sheet with their names.
/// </summary>
public static class ContactSheet
{
    /// <summary>
    /// BoardArea is measured in pixels of a window this size, so a change here needs a new crop
    /// rectangle too.
    /// </summary>
    public const int WindowWidth = 540, WindowHeight = 960;

    /// <summary>The part of a shot between the HUD's top bar and the item bar.</summary>
    private static readonly SKRectI BoardArea = new(20, 135, 520, 800);

    private const int ThumbWidth = 150, LabelHeight = 22, Columns = 10;

    /// <summary>
    /// Divisor that splits the sheet into groups and wraps level numbers within a group. Were it
    /// 100, list index 203 would become "Level 4" in app-2.
    /// </summary>
    private static readonly int CatalogueSize = new Zarvek.LevelConfigs().dataLevels.Count;

    public static void Write(IReadOnlyList<(string Label, string File)> levels, string repo, string sheetFile, int jobs, TextWriter log)
    {
        // Looked up before the temporary folder is made, so a missing build throws with nothing
        // left to clean up.
        var game = FindGame(repo);
        var work = Directory.CreateTempSubdirectory("levelforge-sheet-").FullName;
        try
        {
            // The game opens test levels from its catalogue, which has room for this many.
            var groups = levels.Select((level, i) => (level, i)).GroupBy(x => x.i / CatalogueSize).ToList();
            // Each parallel run writes only its own element, so the array needs no lock.
            var shots = new string[levels.Count];
            var apps = new string[groups.Count];
            for (int g = 0; g < groups.Count; g++)
            {
                // Groups reuse the same level numbers, so each needs its own copy of the game and
                // assets.
                apps[g] = Path.Combine(work, $"app-{g}");
                CopyFolder(Path.GetDirectoryName(game)!, apps[g]);
                var assets = Path.Combine(apps[g], "assets");
                CopyFolder(Path.Combine(repo, "assets"), assets);
                var catalogue = Path.Combine(assets, "ScrewNewLevelPrefab");
                // The shipped levels are removed first, so a last group smaller than the catalogue
                // leaves no shipped level beside its own.
                Directory.Delete(catalogue, recursive: true);
                Directory.CreateDirectory(catalogue);
                foreach (var (level, i) in groups[g]) File.Copy(level.File, Path.Combine(catalogue, $"Level {i % CatalogueSize + 1}.json"));
            }
            Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, jobs) }, i =>
            {
                shots[i] = Path.Combine(work, $"shot-{i + 1}.png");
                var app = apps[i / CatalogueSize];
                Shoot(Path.Combine(app, Path.GetFileName(game)), i % CatalogueSize + 1, shots[i], Path.Combine(work, $"data-{i + 1}"), log);
            });
            Compose(levels, shots, sheetFile);
        }
        finally
        {
            // An IOException here is dropped, so a leftover folder neither fails a finished sheet
            // nor hides an exception thrown above.
            try { Directory.Delete(work, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Release is tried first and wins when both builds exist, even if the Debug one is newer.
    /// </summary>
    private static string FindGame(string repo)
    {
        foreach (var config in new[] { "Release", "Debug" })
        {
            var file = Path.Combine(repo, "src", "Desktop", "bin", config, "net10.0", OperatingSystem.IsWindows() ? "zarvek.exe" : "zarvek");
            if (File.Exists(file)) return file;
        }
        throw new FileNotFoundException("The game is not built: run 'dotnet build src/Desktop' first.");
    }

    private static void Shoot(string game, int level, string shot, string data, TextWriter log)
    {
        // Every shot has its own data folder, so parallel games do not share preferences; it must
        // be filled before the process starts.
        Directory.CreateDirectory(data);
        // Past the first level and with the locks explained, so no tutorial card covers the board.
        var ints = new Dictionary<string, int>
        {
            [Zarvek.DataManager.keyIndexLevel_ZV] = 5,
            [Zarvek.DataManager.keyLevelUnlock_ZV] = 5,
            [LockTips.LockKey] = 1,
            [LockTips.LockAllKey] = 1,
            [LockTips.AdLockKey] = 1,
        };
        File.WriteAllText(Path.Combine(data, "prefs.json"), JsonSerializer.Serialize(new Dictionary<string, object> { ["ints"] = ints, ["floats"] = new Dictionary<string, float>(), ["strings"] = new Dictionary<string, string>() }));
        var args = new List<string>
        {
            game, "--scene", "GamePlay", "--test-level", level.ToString(CultureInfo.InvariantCulture), "--screenshot", shot, "--frames", "20", "--mute",
            "--window", $"{WindowWidth}x{WindowHeight}", "--data-dir", data,
        };
        // Without a display of our own, each shot gets a virtual one.
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        // With a display the game is the process itself; without one xvfb-run is, and the game's
        // path becomes its first argument after the options.
        var start = new ProcessStartInfo(display ? args[0] : "xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (!display)
        {
            // Lets xvfb-run pick a free server number, which parallel shots need to avoid clashing
            // over one display.
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add("-s");
            start.ArgumentList.Add("-screen 0 1280x1024x24");
        }
        foreach (var a in display ? args.Skip(1) : args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are drained while the game runs; a full pipe would otherwise block it and
        // WaitForExit would not return.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        // Success is judged by the picture's existence, not the exit code. The lock keeps parallel
        // runs from writing to the shared log at once.
        if (!File.Exists(shot)) lock (log) log.WriteLine($"No picture of sheet level {level}: {stderr.Result.Trim()} {stdout.Result.Trim()}");
    }

    private static void Compose(IReadOnlyList<(string Label, string File)> levels, string[] shots, string sheetFile)
    {
        // Keeps the crop's proportions in whole pixels: 150 * 665 / 500 gives 199.
        int thumbHeight = ThumbWidth * BoardArea.Height / BoardArea.Width;
        // Rounds up so a part-filled last row still counts: 101 levels give 110 / 10 = 11 rows.
        int rows = (levels.Count + Columns - 1) / Columns;
        int cellW = ThumbWidth + 6, cellH = thumbHeight + LabelHeight + 6;
        using var surface = SKSurface.Create(new SKImageInfo(Columns * cellW + 6, rows * cellH + 6));
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x2E, 0x33, 0x40));
        using var font = new SKFont(SKTypeface.Default, 15);
        using var text = new SKPaint { Color = SKColors.White, IsAntialias = true };
        using var sampling = new SKPaint { IsAntialias = true };
        for (int i = 0; i < levels.Count; i++)
        {
            // Cells fill left to right, then down. Index 23 is column 3, row 2: x = 6 + 3 * 156 =
            // 474, y = 6 + 2 * 227 = 460.
            int x = 6 + i % Columns * cellW, y = 6 + i / Columns * cellH;
            if (File.Exists(shots[i]))
            {
                using var shot = SKBitmap.Decode(shots[i]);
                // Decode gives null for a file it cannot read as an image; the cell then shows
                // only its label.
                if (shot is not null)
                {
                    using var image = SKImage.FromBitmap(shot);
                    canvas.DrawImage(image, SKRect.Create(BoardArea.Left, BoardArea.Top, BoardArea.Width, BoardArea.Height),
                        SKRect.Create(x, y, ThumbWidth, thumbHeight), new SKSamplingOptions(SKCubicResampler.Mitchell), sampling);
                }
            }
            canvas.DrawText(levels[i].Label, x + ThumbWidth / 2f, y + thumbHeight + 16, SKTextAlign.Center, font, text);
        }
        using var png = surface.Snapshot().Encode(SKEncodedImageFormat.Png, 90);
        // GetFullPath gives a bare file name a parent folder to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(sheetFile))!);
        using var stream = File.Create(sheetFile);
        png.SaveTo(stream);
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        // Folders come first because File.Copy does not create them. Files already in the target
        // are overwritten, so a copy merges into what is there.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }
}
