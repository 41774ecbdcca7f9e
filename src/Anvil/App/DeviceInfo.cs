using System.Globalization;
using System.Runtime.InteropServices;

namespace Anvil;

/// <summary>Reads what the machine says about itself, for ad decisions and the info overlay.</summary>
internal static class DeviceInfo
{
    public static AppPlatform CurrentPlatform =>
        System.OperatingSystem.IsWindows() ? AppPlatform.Windows
        : System.OperatingSystem.IsMacOS() ? AppPlatform.OSX
        : System.OperatingSystem.IsLinux() ? AppPlatform.Linux
        : AppPlatform.Other;

    /// <summary>Memory the process may use, in MB: the machine's, or a container's limit when lower.</summary>
    public static int SystemMemoryMB()
    {
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        if (bytes <= 0) bytes = MemTotalFromProcMeminfo();
        return (int)Math.Clamp(bytes / (1024 * 1024), 0, int.MaxValue);
    }

    /// <summary>The maker and model from the firmware tables on Linux; otherwise a generic name.</summary>
    public static string DeviceModel()
    {
        var vendor = ReadFirstLine("/sys/devices/virtual/dmi/id/sys_vendor");
        var product = ReadFirstLine("/sys/devices/virtual/dmi/id/product_name");
        var model = $"{vendor} {product}".Trim();
        return model.Length > 0 ? model : $"{RuntimeInformation.OSArchitecture} desktop";
    }

    public static string OperatingSystemDescription() => RuntimeInformation.OSDescription;

    /// <summary>The processor's name on Linux (from /proc/cpuinfo), else its architecture.</summary>
    public static string ProcessorType()
    {
        foreach (var line in ReadLines("/proc/cpuinfo"))
            if (line.StartsWith("model name", StringComparison.Ordinal) && line.IndexOf(':') is int colon and > 0)
                return line[(colon + 1)..].Trim();
        return RuntimeInformation.ProcessArchitecture.ToString();
    }

    private static long MemTotalFromProcMeminfo()
    {
        foreach (var line in ReadLines("/proc/meminfo"))
        {
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
            var digits = line["MemTotal:".Length..].Trim().Split(' ')[0];
            return long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var kb) ? kb * 1024 : 0;
        }
        return 0;
    }

    private static string ReadFirstLine(string path)
    {
        foreach (var line in ReadLines(path)) return line.Trim();
        return "";
    }

    private static IEnumerable<string> ReadLines(string path)
    {
        string[] lines;
        try { lines = File.Exists(path) ? File.ReadAllLines(path) : []; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { lines = []; }
        return lines;
    }
}
