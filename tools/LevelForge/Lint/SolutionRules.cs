/*
 * Reports solution moves whose hole is ad-locked or is one of the extra ad holes, adding to the
 * caller's list.
 */
using Zarvek;

namespace LevelForge;

/// <summary>What the recorded solution may rely on: no hole that only a watched ad opens.</summary>
internal static class SolutionRules
{
    public static void NoAdHoleNeeded(LevelTemplate template, List<LintFinding> findings)
    {
        for (int m = 0; m < template.solution.Count; m++)
        {
            // Text that does not parse is passed over without a finding.
            if (!LevelMove.TryParse(template.solution[m], out var move)) continue;
            int hole = move.Hole;
            // Indexes run on from holes into adHoles: with 10 holes and 2 ad holes, 11 is extra
            // hole 1, and 12 gives no finding.
            if (hole >= 0 && hole < template.holes.Count && template.holes[hole].adsLocked)
                findings.Add(new(LevelLint.SolutionNeedsAd, $"move {m + 1} ({move}) pins into hole {hole}, which is ad-locked"));
            else if (hole >= template.holes.Count && hole < template.holes.Count + template.adHoles.Count)
                findings.Add(new(LevelLint.SolutionNeedsAd, $"move {m + 1} ({move}) pins into extra hole {hole - template.holes.Count}, which only an ad opens"));
        }
    }
}
