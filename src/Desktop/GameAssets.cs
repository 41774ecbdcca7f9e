using Anvil;

namespace Zarvek.Desktop;

/// <summary>
/// Where the game's assets are. A packaged game (built with AssetsBesideProgram=true) takes only the
/// folder beside its executable; a developer's build looks up the tree to the checkout's assets.
/// </summary>
public static class GameAssets
{
    // A compile-time constant rather than an attribute read by reflection: it is asked for before the window opens.
    /// <summary>True in the downloadable packages.</summary>
#if ASSETS_BESIDE_PROGRAM
    public const bool BesideProgramOnly = true;
#else
    public const bool BesideProgramOnly = false;
#endif

    public static string Folder() => BesideProgramOnly ? AssetsLocator.BesideProgram() : AssetsLocator.Find();
}
