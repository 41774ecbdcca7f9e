namespace Anvil;

/// <summary>Where each operating system keeps an application's own data.</summary>
internal static class DataFolders
{
    /// <summary>The data folder of <paramref name="appName"/> on <paramref name="platform"/>, reading variables through <paramref name="env"/>.</summary>
    public static string For(string appName, AppPlatform platform, Func<string, string?> env)
    {
        if (string.IsNullOrWhiteSpace(appName) || appName.IndexOfAny(['/', '\\']) >= 0 || appName is "." or "..")
            throw new ArgumentException($"\"{appName}\" is not a folder name.", nameof(appName));

        switch (platform)
        {
            case AppPlatform.Windows:
                return Path.Combine(NonEmpty(env("APPDATA")) ?? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), appName);
            case AppPlatform.OSX:
                return Path.Combine(Home(env), "Library", "Application Support", appName);
            default:
                // A relative XDG_DATA_HOME is invalid by the XDG rules and must be ignored.
                var xdg = NonEmpty(env("XDG_DATA_HOME"));
                var root = xdg is not null && Path.IsPathRooted(xdg) ? xdg : Path.Combine(Home(env), ".local", "share");
                return Path.Combine(root, appName);
        }
    }

    private static string Home(Func<string, string?> env) =>
        NonEmpty(env("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    private static string? NonEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;
}
