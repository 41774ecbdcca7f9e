namespace Zarvek.Fuzz;

/// <summary>Each reader against a few thousand generated inputs (the long form runs 100,000: see Program).</summary>
public sealed class ReaderFuzzTests
{
    private const int Cases = 2_000;

    public static TheoryData<string> ReaderNames => new(Readers.All.Select(r => r.Name));

    [Theory]
    [MemberData(nameof(ReaderNames))]
    public async Task Every_generated_input_is_accepted_or_refused_with_one_line_and_nothing_on_disk_is_lost(string reader)
    {
        var run = Readers.All.Single(r => r.Name == reader).Run;
        // A hang is a failure, not a stuck test run.
        var figures = await Task.Run(() => run(Cases)).WaitAsync(TimeSpan.FromMinutes(3));
        Assert.Equal(Cases, figures.Cases);
    }
}
