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
        public const string Usage = "usage: LevelForge verify [-v] [--every-pace | --pace SECONDS|rest[+SECONDS]...] [template.json | folder ...]\n" +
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
            var paces = new List<Pace>();
            if (rest.Length > 0 && rest[0] == "--every-pace")
            {
                paces.AddRange(Pace.Checked);
                rest = rest[1..];
            }
            while (rest.Length > 1 && rest[0] == "--pace")
            {
                if (!Pace.TryParse(rest[1], out var pace))
                {
                    errors.WriteLine($"--pace takes seconds between moves (1.5) or rest / rest+SECONDS, not \"{rest[1]}\"");
                    return 2;
                }
                paces.Add(pace);
                rest = rest[2..];
            }
            var files = TemplateFiles.Collect(rest, AssetsLocator.Find(), errors, TemplateFiles.VerifiedFolders);
            if (files is null) return 2;
            return Verify(files, output, verbose, paces.Count > 0 ? paces : [Pace.Brisk]);
        }

        /// <summary>Verifies each file, prints one line per failing level and the totals; 0 when all pass.</summary>
        /// <summary>
        /// Verifies each file, each level's line at every pace (a challenge once, at its own), prints one line per
        /// failing level and pace and the totals; 0 when all pass.
        /// </summary>
        public static int Verify(IReadOnlyList<string> files, TextWriter output, bool verbose = false, IReadOnlyList<Pace>? paces = null)
        {
            paces ??= [Pace.Brisk];
            int passed = 0, failed = 0;
            foreach (var file in files)
            {
                var trace = verbose ? output : null;
                bool won = true;
                if (ChallengeVerifier.Verify(file, trace) is { } challenge)
                    won = Report(file, null, challenge);
                else
                    // The first pace that loses the line is enough to name; the slower ones then need not run.
                    foreach (var pace in paces)
                        if (!(won = Report(file, pace, LevelVerifier.Verify(file, pace, trace)))) break;
                if (won) passed++;
                else failed++;
            }
            output.WriteLine($"{passed} passed, {failed} failed");
            return failed == 0 && passed > 0 ? 0 : 1;

            bool Report(string file, Pace? pace, Verdict verdict)
            {
                // A template refused before play fails alike at every pace: only a played line names one.
                string at = pace is { } p && verdict.Move >= 0 ? $" at pace {p}" : "";
                if (!verdict.Won) output.WriteLine($"FAIL {file}{at}: {verdict.Reason}");
                else if (verbose) output.WriteLine($"ok   {file}{at}: won after {verdict.Seconds:0.0} s");
                return verdict.Won;
            }
        }
    }
}
