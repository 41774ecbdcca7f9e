/*
 * Looks for a font by asking fontconfig's fc-match first on Linux and FreeBSD, then by trying a
 * fixed list of paths. Both sources go through the same existence and extension check, so an
 * unusable fontconfig answer falls through to the list. Nothing is remembered between calls, so
 * each search may start a process again.
 */
using System.Diagnostics;

namespace Anvil.Raylib;

/// <summary>Finds a sans-serif TTF on this machine: fontconfig on Linux, well-known paths on Windows and macOS.</summary>
public static class SystemFont
{
    /// <summary>
    /// Order is preference: the first path that passes the check wins. Paths of other systems
    /// simply fail the existence test.
    /// </summary>
    private static readonly string[] KnownPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Helvetica.ttc",
    ];

    /// <summary>Path of a usable font file, or null when there is none.</summary>
    public static string? Find()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var matched = FontConfigMatch();
            // fontconfig can answer with other kinds, so a match such as "sans.ttc" is refused
            // here and the search goes on.
            if (matched is not null && IsTrueType(matched)) return matched;
        }
        foreach (var path in KnownPaths)
            if (IsTrueType(path)) return path;
        return null;
    }

    /// <summary>True for an existing .ttf or .otf file (the kinds the backend can load).</summary>
    public static bool IsTrueType(string path) =>
        File.Exists(path) && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

    private static string? FontConfigMatch()
    {
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add("-f");
            // Prints the bare file path; the default output would mix in family and style names.
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add("sans-serif:style=Regular");
            using var process = Process.Start(info);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(3000)) { process.Kill(); return null; }
            return output.Length > 0 ? output : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Process.Start throws Win32Exception when fc-match is not installed; null sends the
            // caller on to the known paths.
            return null;
        }
    }
}
