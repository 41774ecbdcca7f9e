/*
 * Runs LevelLint.Check on a one-plate board with a single saw or key added, and expects either no
 * finding or exactly one. Board() must stay clean by itself, because a finding of its own would
 * break the rows that expect none and the rows that expect one.
 */
using LevelForge;
using Zarvek;

public sealed class SawKeyLintTests
{
    /// <summary>A 4 x 1 plate on layer 1 at the origin, screwed at its centre; a locked hole at (2, 3).</summary>
    private static LevelTemplate Board()
    {
        var t = new LevelTemplate();
        // Order matters: the rows refer to holes by index, with 0 under the screw, 1 locked and 2
        // open.
        t.holes.Add(new HoleRecord { pos = [0f, 0f] });
        t.holes.Add(new HoleRecord { pos = [2f, 3f], isLocked = true });
        t.holes.Add(new HoleRecord { pos = [-2f, 3f] });
        t.plates.Add(new PlateRecord { layer = 1, size = [4f, 1f], holes = { new[] { 0f, 0f } } });
        t.screws.Add(new ScrewRecord { hole = 0, through = { new[] { 0, 0 } } });
        return t;
    }

    /// <summary>
    /// The plate spans x from -2 to 2 and y from -0.5 to 0.5. So a saw at x 2.6 stands clear and
    /// one at x 1 is covered, a cut line at y 2 misses, and a key at y -1.2 touches nothing.
    /// </summary>
    public static TheoryData<string, SawRecord?, KeyRecord?, string?> Pieces => new()
    {
        { "a saw beside its plate, cutting across it", new SawRecord { plate = 0, pos = [2.6f, 0f], from = [2f, 0f], to = [-2f, 0f] }, null, null },
        { "a saw under its own plate", new SawRecord { plate = 0, pos = [1f, 0f], from = [2f, 0f], to = [-2f, 0f] }, null, "saw 0 waits under plate 0, the plate it holds" },
        // On a layer above its plate, the saw is not covered by it.
        { "a saw above its plate's layer", new SawRecord { plate = 0, pos = [1f, 0f], from = [2f, 0f], to = [-2f, 0f], layer = 2 }, null, null },
        { "a cut line off its plate", new SawRecord { plate = 0, pos = [2.6f, 0f], from = [2f, 2f], to = [-2f, 2f] }, null, "saw 0's cut line does not cross plate 0" },
        { "a saw of no plate", new SawRecord { plate = 3, from = [0f, 0f], to = [1f, 0f] }, null, "saw 0 holds plate 3, which does not exist" },
        { "a saw with no cut line", new SawRecord { plate = 0, pos = [2.6f, 0f] }, null, "saw 0 has no cut line" },
        { "a key clear of the plates", null, new KeyRecord { hole = 1, pos = [0f, -1.2f] }, null },
        { "a key under a plate", null, new KeyRecord { hole = 1, pos = [1f, 0f] }, "key 0 touches plate 0 at the start" },
        { "a key of an open hole", null, new KeyRecord { hole = 2, pos = [0f, -1.2f] }, "key 0 opens hole 2, which is not locked" },
        { "a key of no hole", null, new KeyRecord { hole = 9, pos = [0f, -1.2f] }, "key 0 opens hole 9, which does not exist" },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Saws_must_be_able_to_cut_and_keys_to_open(string what, SawRecord? saw, KeyRecord? key, string? finding)
    {
        var t = Board();
        if (saw is not null) t.saws.Add(saw);
        if (key is not null) t.keys.Add(key);

        var findings = LevelLint.Check(t);

        if (finding is null)
        {
            Assert.True(findings.Count == 0, what + ": " + string.Join("; ", findings));
            return;
        }
        // Assert.Single also catches a second finding caused by the same mistake.
        Assert.Contains(finding, Assert.Single(findings).Message);
    }
}
