namespace Anvil;

/// <summary>Finds the assets folder: beside the program, or in the nearest folder above it or the working folder.</summary>
public static class AssetsLocator
{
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
        return Path.Combine(AppContext.BaseDirectory, folderName);
    }
}
