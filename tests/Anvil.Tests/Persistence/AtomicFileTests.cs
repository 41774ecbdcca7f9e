/*
 * Checks that AtomicFile replaces a file whole or not at all, using real files in a temporary
 * folder. xUnit creates a new instance of the class for each test, so each one gets its own folder
 * and Dispose removes it.
 */
namespace Anvil.Tests.Persistence;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Writes_utf8_without_bom_into_a_missing_folder_and_leftovers_of_crashed_writes_are_removed()
    {
        var path = Path.Combine(folder.Path, "sub", "SavedGame.json");
        AtomicFile.WriteAllText(path, "old");
        var leftover = AtomicFile.TempPathFor(path);
        File.WriteAllText(leftover, "torn half of an earlier crashed write");

        AtomicFile.WriteAllText(path, "{\"Name\": \"Zoë\"}");

        Assert.Equal("{\"Name\": \"Zoë\"}"u8.ToArray(), File.ReadAllBytes(path));
        // Each call gives a new temporary name, so a later write does not collide with a leftover.
        Assert.NotEqual(leftover, AtomicFile.TempPathFor(path));
        File.WriteAllText(path + ".notes.tmp", "not ours");
        // Just the one leftover goes: a name that merely ends in .tmp does not match and stays.
        Assert.Equal(1, AtomicFile.RemoveLeftovers(Path.GetDirectoryName(path)!));
        Assert.Equal(["SavedGame.json", "SavedGame.json.notes.tmp"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_failed_rename_throws_an_io_exception_naming_the_file_and_leaves_nothing_behind()
    {
        var path = folder.File("prefs.json");
        // A folder with something in it occupies the target path, so the final rename cannot
        // succeed.
        Directory.CreateDirectory(Path.Combine(path, "inside"));

        var ex = Assert.Throws<IOException>(() => AtomicFile.WriteAllText(path, "new"));

        Assert.Contains(path, ex.Message);
        Assert.True(Directory.Exists(Path.Combine(path, "inside")));
        // Only the blocking folder is left, so the failed write has deleted its temporary file.
        Assert.Equal([path], Directory.GetFileSystemEntries(folder.Path));
    }
}
