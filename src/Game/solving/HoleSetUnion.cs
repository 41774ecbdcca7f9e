using System.Numerics;

namespace Zarvek.Solving;

/// <summary>
/// Counts the sets of taken holes in a union of families, each family every set of a given size that holds all
/// of <c>Fixed</c> and otherwise only holes of <c>Free</c>. A won class is reached with its pooled screws in
/// those families only (play ends at the win, so they are not shuffled further), and this counts its raw positions.
/// </summary>
internal static class HoleSetUnion
{
    /// <summary>The sets of <paramref name="size"/> holes within <paramref name="holes"/> that lie in some family.</summary>
    public static long Count(IReadOnlyCollection<(ulong Fixed, ulong Free)> families, ulong holes, int size)
    {
        var list = new List<(ulong Fixed, ulong Free)>(families.Count);
        foreach (var (f, u) in families) list.Add((f & holes, u & holes & ~f));
        return Count(list, holes, size, new Dictionary<string, long>());
    }

    private static long Count(List<(ulong Fixed, ulong Free)> families, ulong holes, int size, Dictionary<string, long> memo)
    {
        var live = new List<(ulong Fixed, ulong Free)>(families.Count);
        foreach (var (f, u) in families)
        {
            int fixedCount = BitOperations.PopCount(f);
            if (fixedCount > size || fixedCount + BitOperations.PopCount(u) < size) continue;
            if (f == 0 && u == holes) return OpenHolePool.Choose(BitOperations.PopCount(holes), size);
            live.Add((f, u));
        }
        if (live.Count == 0) return 0;
        if (live.Count == 1) return OpenHolePool.Choose(BitOperations.PopCount(live[0].Free), size - BitOperations.PopCount(live[0].Fixed));
        Prune(live);
        if (live.Count == 1) return OpenHolePool.Choose(BitOperations.PopCount(live[0].Free), size - BitOperations.PopCount(live[0].Fixed));
        live.Sort();
        var memoKey = MemoKey(live, holes, size);
        if (memo.TryGetValue(memoKey, out long known)) return known;

        // Split on one hole: the sets that take it and those that do not.
        ulong pick = 0;
        foreach (var (f, _) in live)
            if (f != 0)
            {
                pick = f & (ulong)-(long)f;
                break;
            }
        if (pick == 0)
            foreach (var (_, u) in live)
                if (u != holes)
                {
                    ulong outside = holes & ~u;
                    pick = outside & (ulong)-(long)outside;
                    break;
                }
        var taking = new List<(ulong, ulong)>();
        var leaving = new List<(ulong, ulong)>();
        foreach (var (f, u) in live)
        {
            if (((f | u) & pick) != 0) taking.Add((f & ~pick, u & ~pick));
            if ((f & pick) == 0) leaving.Add((f, u & ~pick));
        }
        long count = Count(taking, holes & ~pick, size - 1, memo) + Count(leaving, holes & ~pick, size, memo);
        memo[memoKey] = count;
        return count;
    }

    /// <summary>Drops every family whose sets another family holds too.</summary>
    private static void Prune(List<(ulong Fixed, ulong Free)> families)
    {
        if (families.Count > 512) return;
        for (int i = families.Count - 1; i >= 0; i--)
        {
            var (fi, ui) = families[i];
            for (int j = 0; j < families.Count; j++)
            {
                if (j == i) continue;
                var (fj, uj) = families[j];
                // j holds every set of i: j's fixed holes are fixed in i, and i's holes all lie within j's.
                bool holds = (fj & ~fi) == 0 && ((fi | ui) & ~(fj | uj)) == 0;
                if (holds && (families[j] != families[i] || j < i))
                {
                    families.RemoveAt(i);
                    break;
                }
            }
        }
    }

    private static string MemoKey(List<(ulong Fixed, ulong Free)> families, ulong holes, int size)
    {
        var text = new System.Text.StringBuilder();
        text.Append(holes).Append('/').Append(size);
        foreach (var (f, u) in families) text.Append(';').Append(f).Append(',').Append(u);
        return text.ToString();
    }
}
