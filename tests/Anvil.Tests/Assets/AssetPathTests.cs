/*
 * Checks how asset paths are turned into file paths: Resolve gives a path under the assets folder
 * for an acceptable name and null for anything else. Loading through a bad name then behaves like
 * loading a missing asset, with a null result and an error in the log.
 */
namespace Anvil.Tests.Assets;

public sealed class AssetPathTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("ScrewNewLevelPrefab/Level 5", true)]
    [InlineData("Audio\\Screw\\tap", true)]
    [InlineData("ScrewNewLevelPrefab/Level 1\0.json", false)]
    [InlineData("ScrewNewLevelPrefab/../../etc/passwd", false)]
    [InlineData("..", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:evil", false)]
    [InlineData("a//b", false)]
    [InlineData("./a", false)]
    [InlineData("Level \u0007", false)]
    [InlineData("", false)]
    public void Only_plain_relative_paths_inside_the_assets_folder_resolve(string path, bool safe)
    {
        var resolved = host.Engine.Assets.Resolve(path, ".json");
        Assert.Equal(safe, resolved is not null);
        if (resolved is not null) Assert.StartsWith(host.Engine.Assets.Folder, resolved);
    }

    [Fact]
    public void A_bad_path_is_a_missing_asset_with_one_printable_error_line()
    {
        Assert.Null(host.Engine.Templates.Instantiate("ScrewNewLevelPrefab/Level 1\0"));
        var line = Assert.Single(host.Log);
        Assert.Equal((LogLevel.Error, "Asset not found: ScrewNewLevelPrefab/Level 1\\u0000.json"), (line.Level, line.Text));
    }
}
