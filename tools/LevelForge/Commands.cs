/*
 * Maps the first argument to a content command and passes it the whole array; true means the word
 * was known and code holds the command's result, false leaves code at 0.
 */
using LevelForge.Generation;

namespace LevelForge;

/// <summary>The content commands: generate, pins, report.</summary>
public static class Commands
{
    public static bool TryRun(string[] args, TextWriter output, TextWriter errors, out int code)
    {
        code = 0;
        // The caller must pass at least one argument; matching is case-sensitive.
        switch (args[0])
        {
            case "generate":
                code = GenerateCommand.Run(args, output, errors);
                return true;
            case "pins":
                code = PinsCommand.Run(args, output, errors);
                return true;
            case "report":
                code = Report.ReportCommand.Run(args, output, errors);
                return true;
            default:
                return false;
        }
    }
}
