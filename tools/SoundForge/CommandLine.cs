namespace SoundForge;

/// <summary>Where the clips go: <c>--out DIR</c>, else the assets folder beside the solution file above the working folder.</summary>
public static class CommandLine
{
    private const string SolutionFile = "Zarvek.slnx";

    /// <summary>The assets folder to write into, or null when the arguments are not understood.</summary>
    public static string? AssetsFolder(string[] args)
    {
        if (args.Length == 2 && args[0] == "--out") return Path.GetFullPath(args[1]);
        if (args.Length != 0) return null;
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, SolutionFile))) return Path.Combine(dir.FullName, "assets");
            }
        }
        return Path.GetFullPath("assets");
    }
}
