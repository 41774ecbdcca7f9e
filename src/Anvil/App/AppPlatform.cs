namespace Anvil;

/// <summary>The desktop operating system the game runs on.</summary>
public enum AppPlatform
{
    Linux,
    Windows,
    OSX,

    /// <summary>Anything else .NET runs on (FreeBSD and the like); treated like Linux for folders and URLs.</summary>
    Other,
}
