/*
 * Runs the reader fuzzing from the command line or, with the crash arguments, hands over to the
 * crash loop. Main tries the two crash forms first, and both return before a reader is touched.
 * Otherwise it takes a case count and optional reader names from the arguments, runs the matching
 * entries of Readers.All in their order and prints one table row for each. A reader that throws
 * becomes a FAILED row and the loop goes on with the next. A reader run exits with 0 when nothing
 * failed, 1 when a reader failed and 2 after the usage line.
 */
using System.Globalization;

namespace Zarvek.Fuzz;

/// <summary>
/// The long form of the reader fuzzing, outside the test run:
/// dotnet run -c Release --project tests/Fuzz.Tests -- --long      (100,000 cases per reader)
/// dotnet run -c Release --project tests/Fuzz.Tests -- --cases N [reader...]
/// dotnet run -c Release --project tests/Fuzz.Tests -- --crash 500      (kills of a saving game)
/// </summary>
public static class Program
{
    public const int LongCases = 100_000;

    public static int Main(string[] args)
    {
        if (args is ["--crash-child", var folder]) return CrashLoop.RunChild(folder);
        // A count that is not a number falls through to the argument loop, where "--crash" is no
        // known option and ends in the usage line.
        if (args is ["--crash", var count] && int.TryParse(count, CultureInfo.InvariantCulture, out int kills))
        {
            var o = CrashLoop.Run(kills, seed: Environment.TickCount, typeof(Program).Assembly.Location);
            Console.WriteLine($"{o.Kills} kills: 0 torn or inconsistent; {o.RoundsSeen} rounds of saves found on disk; " +
                $"{o.CoinsWithoutAdvance} left the last win's coins without its advance; {o.LeftoverTempFiles} temporary files left behind");
            return 0;
        }
        int cases = 2_000;
        var only = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--long") cases = LongCases;
            else if (args[i] == "--cases" && i + 1 < args.Length && int.TryParse(args[++i], CultureInfo.InvariantCulture, out int n) && n > 0) cases = n;
            else if (!args[i].StartsWith("--", StringComparison.Ordinal)) only.Add(args[i]);
            else
            {
                Console.Error.WriteLine("usage: Fuzz.Tests [--long | --cases N] [reader ...]");
                return 2;
            }
        }
        Console.WriteLine($"{"reader",-16} {"cases",8} {"accepted",9} {"refused",8} {"slowest case",13} {"time",8}");
        int failed = 0;
        foreach (var (name, run) in Readers.All)
        {
            if (only.Count > 0 && !only.Contains(name)) continue;
            try
            {
                var f = run(cases);
                Console.WriteLine($"{f.Reader,-16} {f.Cases,8} {f.Accepted,9} {f.Refused,8} {f.MaxCaseMilliseconds,10:F1} ms {f.Seconds,6:F0} s");
            }
            catch (Exception ex)
            {
                failed++;
                Console.WriteLine($"{name,-16} FAILED: {ex.Message}\n  because: {ex.InnerException?.Message}");
            }
        }
        return failed == 0 ? 0 : 1;
    }
}
