using System.Diagnostics;

namespace Anvil.Tests.Persistence;

public sealed class DataFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static void MakeFifo(string path) => Process.Start("mkfifo", [path])!.WaitForExit();

    [Fact]
    public async Task Special_files_read_as_empty_without_blocking_or_filling_memory()
    {
        if (!OperatingSystem.IsLinux()) return; // pipes and devices as Linux has them
        var fifo = folder.File("fifo.json");
        MakeFifo(fifo);
        var zero = folder.File("zero.json");
        File.CreateSymbolicLink(zero, "/dev/zero");

        foreach (var path in new[] { fifo, zero })
        {
            var read = Task.Run(() => DataFile.TryReadText(path, out var text, out _) == DataFileRead.Read && text.Length == 0);
            Assert.True(await read.WaitAsync(TimeSpan.FromSeconds(5)), path);
        }
    }

    public static TheoryData<string, byte[], string> Refusals => new()
    {
        { "over 1 MB", new byte[DataFile.MaxBytes + 1], "larger than 1 MB" },
        { "not UTF-8", [0x7B, 0xFF, 0xFE, 0x7D], "not UTF-8" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Oversized_and_non_utf8_files_and_folders_are_refused_with_the_reason(string _, byte[] content, string reason)
    {
        var path = folder.File("SavedGame.json");
        File.WriteAllBytes(path, content);
        Assert.Equal(DataFileRead.Refused, DataFile.TryReadText(path, out _, out var problem));
        Assert.Contains(reason, problem);

        Directory.CreateDirectory(folder.File("dir.json"));
        Assert.Equal(DataFileRead.Refused, DataFile.TryReadText(folder.File("dir.json"), out _, out problem));
        Assert.Contains("folder", problem);
    }

    [Fact]
    public void A_byte_order_mark_is_skipped_and_a_missing_file_is_missing()
    {
        File.WriteAllBytes(folder.File("a.json"), [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);
        Assert.Equal(DataFileRead.Read, DataFile.TryReadText(folder.File("a.json"), out var text, out _));
        Assert.Equal("{}", text);
        Assert.Equal(DataFileRead.Missing, DataFile.TryReadText(folder.File("none.json"), out _, out _));
    }

    [Fact]
    public void Set_aside_takes_the_first_free_name_and_never_replaces_an_older_copy()
    {
        var path = folder.File("prefs.json");
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(path, "bad " + i);
            Assert.Equal(i == 0 ? path + ".bad" : path + ".bad." + i, DataFile.SetAside(path, out _));
        }
        Assert.Equal(["bad 0", "bad 1", "bad 2"], new[] { ".bad", ".bad.1", ".bad.2" }.Select(s => File.ReadAllText(path + s)));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void When_every_name_is_taken_the_file_stays_where_it_is()
    {
        var path = folder.File("prefs.json");
        File.WriteAllText(path, "bad");
        for (int i = 0; i < DataFile.MaxBadCopies; i++) File.WriteAllText(path + ".bad" + (i == 0 ? "" : "." + i), "older");

        Assert.Null(DataFile.SetAside(path, out var problem));

        Assert.Contains("taken", problem);
        Assert.Equal("bad", File.ReadAllText(path));
    }
}
