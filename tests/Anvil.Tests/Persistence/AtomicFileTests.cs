namespace Anvil.Tests.Persistence;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Writes_utf8_without_bom_into_a_missing_folder_over_a_leftover_temp_file()
    {
        var path = Path.Combine(folder.Path, "sub", "SavedGame.json");
        AtomicFile.WriteAllText(path, "old");
        File.WriteAllText(AtomicFile.TempPathFor(path), "torn half of an earlier crashed write");

        AtomicFile.WriteAllText(path, "{\"Name\": \"Zoë\"}");

        Assert.Equal("{\"Name\": \"Zoë\"}"u8.ToArray(), File.ReadAllBytes(path));
        Assert.False(File.Exists(AtomicFile.TempPathFor(path)));
    }

    [Fact]
    public void A_failed_write_throws_an_io_exception_naming_the_file_and_keeps_the_old_content()
    {
        var path = folder.File("prefs.json");
        AtomicFile.WriteAllText(path, "old");
        Directory.CreateDirectory(AtomicFile.TempPathFor(path));

        var ex = Assert.Throws<IOException>(() => AtomicFile.WriteAllText(path, "new"));

        Assert.Contains(path, ex.Message);
        Assert.Equal("old", File.ReadAllText(path));
    }
}
