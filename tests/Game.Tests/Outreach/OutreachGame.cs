using Anvil;
using Game.Tests.Shell;

namespace Game.Tests.Outreach;

/// <summary>
/// Starts of the game one after another on one data folder (each a fresh process state and engine),
/// as a player who quits and comes back; the folder is removed at the end.
/// </summary>
public sealed class Restarts : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zarvek-restarts-" + Guid.NewGuid().ToString("N"));
    private ShellGame? current;

    public Restarts() => Directory.CreateDirectory(folder);

    public string DataFolder => folder;

    /// <summary>Ends the running game, if any, and starts a new one at the consent screen.</summary>
    public ShellGame Start()
    {
        current?.Dispose();
        current = new ShellGame(dataFolder: folder);
        current.Host.LoadScene(ConsentScene.Name);
        current.Host.Step();
        return current;
    }

    public void Dispose()
    {
        current?.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
