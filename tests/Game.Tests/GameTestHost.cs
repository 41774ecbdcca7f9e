using Anvil;

/// <summary>
/// A clean game for one test: statics reset, a headless host with a temporary data folder and the
/// real assets (or a folder of the test's own), and every game scene registered.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    public GameTestHost(string? assetsFolder = null, string? dataFolder = null)
    {
        GameStatics.ResetForTests();
        Host = new HeadlessHost(dataFolder, assetsFolder);
        GameScenes.RegisterAll(Host.Engine);
    }

    public HeadlessHost Host { get; }

    /// <summary>The assets folder of <see cref="WithStubLevels"/>, deleted on dispose; null with the real assets.</summary>
    public string? StubAssetsFolder { get; private set; }

    public Engine Engine => Host.Engine;

    public MemoryLogSink LogSink => Host.LogSink;

    public string SavePath => Path.Combine(Host.DataFolder, TPK_SaveLoad.FileName);

    /// <summary>
    /// A game whose level templates are empty stand-ins ("Level 1".."Level n" in both series, each built as
    /// one empty object named after its path), with the real sound clips, promotion list, pictures and challenges, for tests of what lies
    /// around the board.
    /// </summary>
    public static GameTestHost WithStubLevels(int count = 12, string? dataFolder = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zarvek-assets-" + Guid.NewGuid().ToString("N"));
        foreach (var kept in (string[])["Audio", "CrossPromotion", "Ui", "Challenges"])
            CopyFolder(Path.Combine(AssetsLocator.Find(), kept), Path.Combine(folder, kept));
        foreach (var series in (string[])["ScrewNewLevelPrefab", "HardLevels"])
        {
            Directory.CreateDirectory(Path.Combine(folder, series));
            for (int n = 1; n <= count; n++) File.WriteAllText(Path.Combine(folder, series, $"Level {n}.json"), "{}");
        }
        var game = new GameTestHost(folder, dataFolder) { StubAssetsFolder = folder };
        // The scene registers the real level builder; the stand-in replaces it before the first level loads.
        game.Engine.Scenes.SceneLoaded += _ =>
        {
            game.Engine.Templates.Register("ScrewNewLevelPrefab/", StubLevel);
            game.Engine.Templates.Register("HardLevels/", StubLevel);
        };
        return game;
    }

    private static SceneObject? StubLevel(string assetPath, System.Text.Json.JsonElement root, Transform? parent) =>
        new(Engine.Current!, assetPath, parent);

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    /// <summary>Builds the puzzle scene and runs its first frame (the game manager's start and first tick).</summary>
    public GameTestHost LoadGamePlay(int frames = 1)
    {
        Host.LoadScene(nameof(Scenes.GamePlay));
        Host.Step(frames);
        return this;
    }

    /// <summary>Creates the live record and loads the save file, as the shell does at start.</summary>
    public SaveData InitializeSave()
    {
        GameInitialization.InitializeGame();
        return SaveData.Instance!;
    }

    /// <summary>Puts a recording ad manager into the slot the facade forwards to.</summary>
    public MyAdsManager InstallAdsManager()
    {
        var ads = new SceneObject(Engine, "Ads").AddComponent<MyAdsManager>();
        MyAdsManager.instance = ads;
        return ads;
    }

    /// <summary>The live object of the scene with this name (active or not), searched from the roots.</summary>
    public SceneObject Find(string name)
    {
        foreach (var root in Engine.Scenes.Active.Roots)
            if (FindBelow(root, name) is { } found) return found;
        throw new InvalidOperationException($"No object named '{name}' in the scene.");
    }

    private static SceneObject? FindBelow(SceneObject obj, string name)
    {
        if (obj.Name == name) return obj;
        for (int i = 0; i < obj.Transform.ChildCount; i++)
            if (FindBelow(obj.Transform.GetChild(i).SceneObject, name) is { } found) return found;
        return null;
    }

    /// <summary>Taps the middle of a UI object on screen and runs the frames of the tap.</summary>
    public void TapUi(SceneObject ui)
    {
        Host.Tap(ui.GetComponent<UiRect>()!.ScreenRect.Center);
        Host.Step(3);
    }

    /// <summary>Lines of the given level, in order.</summary>
    public List<string> Lines(LogLevel level)
    {
        var lines = new List<string>();
        foreach (var l in Host.Log) if (l.Level == level) lines.Add(l.Text);
        return lines;
    }

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.ResetForTests();
        if (StubAssetsFolder is not null)
        {
            try { Directory.Delete(StubAssetsFolder, recursive: true); }
            catch (IOException) { }
        }
    }
}
