using System.Numerics;

namespace Zarvek.Solving;

/// <summary>
/// Counts the sets of taken holes in a union of families, each family every set of a given size that holds all
/// of <c>Fixed</c> and otherwise only holes of <c>Free</c>. A won class is reached with its pooled screws in
/// those families only (play ends at the win, so they are not shuffled further), and this counts its raw positions.
/// </summary>
internal static class HoleSetUnion
{
    /// <summary>Sets listed one by one at most, when the families are few enough.</summary>
    private const long MostListed = 1 << 20;

    /// <summary>Splits at most, before the count is given up.</summary>
    private const int MostSplits = 1 << 18;

    /// <summary>
    /// The sets of <paramref name="size"/> holes within <paramref name="holes"/> that lie in some family; null when
    /// that would take too long to count.
    /// </summary>
    public static long? Count(IReadOnlyCollection<(ulong Fixed, ulong Free)> families, ulong holes, int size, long mostListed = MostListed)
    {
        var list = new List<(ulong Fixed, ulong Free)>(families.Count);
        long listed = 0;
        foreach (var (f, u) in families)
        {
            list.Add((f & holes, u & holes & ~f));
            int free = BitOperations.PopCount(u & holes & ~f);
            listed += free >= 63 ? long.MaxValue / 2 : OpenHolePool.Choose(free, size - BitOperations.PopCount(f & holes));
        }
        if (listed <= mostListed) return List(list, size);
        int splits = 0;
        long count = Count(list, holes, size, new Dictionary<string, long>(), ref splits);
        return splits > MostSplits ? null : count;
    }

    /// <summary>Every set of every family, each once.</summary>
    private static long List(List<(ulong Fixed, ulong Free)> families, int size)
    {
        var sets = new HashSet<ulong>();
        foreach (var (f, u) in families)
        {
            int pick = size - BitOperations.PopCount(f);
            int free = BitOperations.PopCount(u);
            if (pick < 0 || pick > free) continue;
            // Each pick of the free holes, as the low bits of a number with that many ones (in increasing order).
            for (ulong choice = pick == 0 ? 0 : (1UL << pick) - 1; ; )
            {
                ulong set = f, bits = choice, rest = u;
                while (rest != 0)
                {
                    ulong low = rest & (ulong)-(long)rest;
                    if ((bits & 1) != 0) set |= low;
                    bits >>= 1;
                    rest &= rest - 1;
                }
                sets.Add(set);
                if (pick == 0 || pick == free) break;
                ulong c = choice & (ulong)-(long)choice, r = choice + c;
                choice = (((r ^ choice) >> 2) / c) | r;
                if (choice >> free != 0) break;
            }
        }
        return sets.Count;
    }

    private static long Count(List<(ulong Fixed, ulong Free)> families, ulong holes, int size, Dictionary<string, long> memo, ref int splits)
    {
        if (++splits > MostSplits) return 0;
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
        long count = Count(taking, holes & ~pick, size - 1, memo, ref splits) + Count(leaving, holes & ~pick, size, memo, ref splits);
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
