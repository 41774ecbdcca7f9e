/*
 * Turns the argument list into a DesktopOptions in one left-to-right pass, stopping at the first
 * bad argument. Parse splits off an inline value, then a switch either sets a flag or fetches a
 * value and checks it through Text, TryInt or TryWindow. Every failure returns null with error
 * set, while success returns the options with error null. Rules that involve two options are
 * checked only after the loop, so the order of the arguments doesn't matter to them.
 */
using System.Globalization;

namespace Zarvek.Desktop;

/// <summary>Parses the executable's options; any unknown option or bad value is an error with a reason.</summary>
public static class CommandLine
{
    public const string Usage = """
        Usage: zarvek [options]

          --data-dir DIR      keep preferences, saves and logs in DIR (portable mode)
          --headless          run without a window, 1/60 s per frame
          --frames N          quit after N frames
          --screenshot FILE   save the last frame as a PNG (needs a window)
          --scene NAME        start in the scene NAME
          --test-level N      start the game manager's test mode on level N
          --record FILE       record pointer and key input to FILE (JSON); frames step 1/60 s
          --replay FILE       play back input recorded with --record, 1/60 s per frame
          --timedemo          print frame-time statistics and peak memory at exit
          --print-first-frame print "first frame at TICKS" (the monotonic clock) once the first
                              complete frame is shown, for start-up timing (needs a window)
          --mute              no sound
          --fullscreen        start in full screen (F11 or Alt+Enter toggles)
          --window WxH        window size in pixels (default 540x960)
          --font FILE         TTF font for text (default: the system's sans-serif font)
          --version           print the game's version
          --help              show this text
        """;

    /// <summary>The options, or null with <paramref name="error"/> saying what is wrong.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new DesktopOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inline = null;
            // Only the first equals sign splits, so "--data-dir=a=b" gives the value "a=b".
            // Requiring eq > 2 leaves "--=x" whole, and it ends up as an unknown option.
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            // Consumes the following argument by advancing the loop's i, so a case must call it at
            // most once. For "--frames 10" it returns "10" and the loop then skips that argument.
            string? Value()
            {
                if (inline is not null) return inline;
                // An argument starting with "--" is left to be parsed as an option, so "--frames
                // --mute" reports a missing number. A value that really starts with "--" has to be
                // given inline, as in "--scene=--x".
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (arg)
            {
                // Flags refuse an inline value, even an empty one as in "--help=". Parsing carries
                // on afterwards, so a later bad argument still makes the whole call fail.
                case "--help": case "-h": if (inline is not null) return Fail(out error, arg); o.Help = true; break;
                case "--version": if (inline is not null) return Fail(out error, arg); o.Version = true; break;
                case "--headless": if (inline is not null) return Fail(out error, arg); o.Headless = true; break;
                case "--timedemo": if (inline is not null) return Fail(out error, arg); o.TimeDemo = true; break;
                case "--print-first-frame": if (inline is not null) return Fail(out error, arg); o.PrintFirstFrame = true; break;
                case "--mute": if (inline is not null) return Fail(out error, arg); o.Mute = true; break;
                case "--fullscreen": if (inline is not null) return Fail(out error, arg); o.Fullscreen = true; break;
                case "--data-dir": if ((o.DataDir = Text(Value())) is null) return Missing(out error, arg, "a folder"); break;
                case "--screenshot": if ((o.Screenshot = Text(Value())) is null) return Missing(out error, arg, "a file"); break;
                case "--scene": if ((o.Scene = Text(Value())) is null) return Missing(out error, arg, "a scene name"); break;
                case "--record": if ((o.Record = Text(Value())) is null) return Missing(out error, arg, "a file"); break;
                case "--replay": if ((o.Replay = Text(Value())) is null) return Missing(out error, arg, "a file"); break;
                case "--dump-state": if ((o.DumpState = Text(Value())) is null) return Missing(out error, arg, "a file"); break;
                case "--font":
                    o.Font = Text(Value());
                    if (o.Font is null) return Missing(out error, arg, "a font file");
                    // Checked here so that a wrong path is reported as an option error; the other
                    // path options are only checked for being blank.
                    if (!File.Exists(o.Font)) { error = $"--font: no such file: {o.Font}"; return null; }
                    break;
                case "--frames":
                    if (!TryInt(Value(), 1, int.MaxValue, out int frames)) return Missing(out error, arg, "a whole number of frames, 1 or more");
                    o.Frames = frames;
                    break;
                case "--test-level":
                    if (!TryInt(Value(), 0, 100000, out int level)) return Missing(out error, arg, "a level number, 0 or more");
                    o.TestLevel = level;
                    break;
                case "--window":
                    if (!TryWindow(Value(), out int w, out int h)) return Missing(out error, arg, "a size WxH such as 540x960 (64 to 16384 each)");
                    o.WindowWidth = w;
                    o.WindowHeight = h;
                    break;
                default:
                    // Reads args[i] rather than arg so the message shows the argument as typed,
                    // including any "=value" part.
                    error = $"unknown option: {args[i]}";
                    return null;
            }
        }
        if (o.Headless && o.Screenshot is not null) { error = "--screenshot needs a window; leave out --headless"; return null; }
        if (o.Headless && o.PrintFirstFrame) { error = "--print-first-frame needs a window; leave out --headless"; return null; }
        if (o.Headless && o.Fullscreen) { error = "--fullscreen needs a window; leave out --headless"; return null; }
        return o;
    }

    /// <summary>
    /// Maps blank to null so that "--scene=" counts as a missing value; other text is returned
    /// untrimmed.
    /// </summary>
    private static string? Text(string? v) => string.IsNullOrWhiteSpace(v) ? null : v;

    private static DesktopOptions? Fail(out string error, string arg)
    {
        error = $"{arg} takes no value";
        return null;
    }

    /// <summary>
    /// Also serves values that are present but rejected: "--frames 0" yields "--frames needs a
    /// whole number of frames, 1 or more".
    /// </summary>
    private static DesktopOptions? Missing(out string error, string arg, string what)
    {
        error = $"{arg} needs {what}";
        return null;
    }

    /// <summary>
    /// NumberStyles.None accepts digits only, so signs, spaces and separators fail, as do null and
    /// numbers too large for an int. Both bounds are inclusive.
    /// </summary>
    private static bool TryInt(string? v, int min, int max, out int value) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    private static bool TryWindow(string? v, out int w, out int h)
    {
        w = h = 0;
        if (v is null) return false;
        int x = v.IndexOfAny(['x', 'X']);
        // For "540x960" x is 3, giving "540" and "960". Testing x > 0 rejects both a missing
        // separator (-1) and an empty width (0).
        return x > 0 && TryInt(v[..x], 64, 16384, out w) && TryInt(v[(x + 1)..], 64, 16384, out h);
    }
}
