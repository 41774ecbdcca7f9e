using Zarvek;

namespace LevelForge;

/// <summary>One fault the lint found in a template: which rule, and a sentence naming the pieces.</summary>
public readonly record struct LintFinding(string Rule, string Message)
{
    public override string ToString() => $"{Rule}: {Message}";
}

/// <summary>
/// Checks a template's authoring before anything is played: the geometry of plates, holes and screws,
/// the plates' contrast with the board, and what the recorded solution relies on. The verifier refuses
/// a template with findings, and the generator keeps only candidates without any.
/// </summary>
public static class LevelLint
{
    public const string HoleOutsidePlate = "hole outside plate";
    public const string ScrewNotLinedUp = "screw not lined up";
    public const string PlatesOverlap = "plates overlap";
    public const string SolutionNeedsAd = "solution needs an ad";
    public const string LowContrast = "low contrast";
    public const string SawCannotCut = "saw cannot cut";
    public const string KeyCannotOpen = "key cannot open";

    /// <summary>Every finding, in a stable order: rule by rule, pieces in template order.</summary>
    public static List<LintFinding> Check(LevelTemplate template)
    {
        var findings = new List<LintFinding>();
        GeometryRules.HolesInsidePlates(template, findings);
        GeometryRules.ScrewsLinedUp(template, findings);
        GeometryRules.NoOverlapsWithinLayers(template, findings);
        SolutionRules.NoAdHoleNeeded(template, findings);
        ContrastRule.PlatesStandOut(template, findings);
        SawKeyRules.SawsCanCut(template, findings);
        SawKeyRules.KeysCanOpen(template, findings);
        return findings;
    }
}
