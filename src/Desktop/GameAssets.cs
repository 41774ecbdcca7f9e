using System.Reflection;
using Anvil;

namespace Zarvek.Desktop;

/// <summary>
/// Where the game's assets are. A packaged game (built with AssetsBesideProgram=true) takes only the
/// folder beside its executable; a developer's build looks up the tree to the checkout's assets.
/// </summary>
public static class GameAssets
{
    /// <summary>True in the downloadable packages.</summary>
    public static bool BesideProgramOnly { get; } = typeof(GameAssets).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>()
        .Any(a => a.Key == "AssetsBesideProgram" && a.Value == "true");

    public static string Folder() => BesideProgramOnly ? AssetsLocator.BesideProgram() : AssetsLocator.Find();
}
