// LevelForge: tools for level templates. "verify [paths]" plays every template's recorded
// solution through the real game, headless, and reports the levels that are not won; "solve [paths]"
// searches every position of each level for its minimum moves, branching and dead ends.
using Anvil;
using LevelForge;

return Cli.Run(args, Console.Out, Console.Error);

namespace LevelForge
{
    /// <summary>The command line: the command, then its arguments.</summary>
    public static class Cli
    {
        public const string Usage = "usage: LevelForge verify [-v] [template.json | folder ...]\n" +
            "       LevelForge solve [--check] [--record] [--quiet] [--dead-ends N] [--max-positions N] [--every-position] [--jobs N] [--sample N] [--resume FILE] [template.json | folder ...]\n" +
            "       (default: every shipped template)";

        public static int Run(string[] args, TextWriter output, TextWriter errors)
        {
            if (args.Length > 0 && Commands.TryRun(args, output, errors, out int code)) return code;
            if (args.Length > 0 && args[0] == "solve")
            {
                return SolveCommand.FromArgs(args.AsSpan(1), output, errors);
            }
            if (args.Length == 0 || args[0] != "verify")
            {
                errors.WriteLine(Usage);
                return 2;
            }
            var rest = args.AsSpan(1);
            bool verbose = rest.Length > 0 && rest[0] == "-v";
            if (verbose) rest = rest[1..];
            var files = TemplateFiles.Collect(rest, AssetsLocator.Find(), errors, TemplateFiles.VerifiedFolders);
            if (files is null) return 2;
            return Verify(files, output, verbose);
        }

        /// <summary>Verifies each file, prints one line per failing level and the totals; 0 when all pass.</summary>
        public static int Verify(IReadOnlyList<string> files, TextWriter output, bool verbose = false)
        {
            int passed = 0, failed = 0;
            foreach (var file in files)
            {
                var verdict = ChallengeVerifier.Verify(file, verbose ? output : null) ?? LevelVerifier.Verify(file, verbose ? output : null);
                if (verdict.Won)
                {
                    passed++;
                    if (verbose) output.WriteLine($"ok   {file}: won after {verdict.Seconds:0.0} s");
                    continue;
                }
                failed++;
                output.WriteLine($"FAIL {file}: {verdict.Reason}");
            }
            output.WriteLine($"{passed} passed, {failed} failed");
            return failed == 0 && passed > 0 ? 0 : 1;
        }
    }
}
