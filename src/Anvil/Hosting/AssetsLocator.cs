namespace Anvil;

/// <summary>Finds the assets folder: beside the program, or in the nearest folder above it or the working folder.</summary>
public static class AssetsLocator
{
    /// <summary>The nearest <paramref name="folderName"/> beside or above the program or the working folder; else the one beside the program.</summary>
    public static string Find(string folderName = "assets")
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, folderName);
                if (Directory.Exists(candidate)) return candidate;
            }
        }
        return BesideProgram(folderName);
    }

    /// <summary>
    /// <paramref name="folderName"/> beside the program, whether or not it exists: where an installed
    /// program's assets are, so that a source tree or working folder around it is never used instead.
    /// </summary>
    public static string BesideProgram(string folderName = "assets") => Path.Combine(AppContext.BaseDirectory, folderName);
}
