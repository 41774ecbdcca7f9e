using System.ComponentModel;
using System.Diagnostics;

namespace Anvil;

/// <summary>
/// Hands web links to the operating system's opener: the link is checked to be an absolute http or
/// https URL and is passed as one argument of a directly started program, never through a shell.
/// </summary>
internal static class SystemUrlOpener
{
    /// <summary>
    /// True for an absolute http or https URL with a host. <paramref name="normalized"/> is its escaped
    /// form (spaces and quotes percent-encoded), which is what gets passed on.
    /// </summary>
    public static bool TryValidate(string? url, out string normalized, out string reason)
    {
        normalized = "";
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "it is empty";
            return false;
        }
        foreach (char c in url)
            if (char.IsControl(c))
            {
                reason = "it contains control characters";
                return false;
            }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.IsFile || string.IsNullOrEmpty(uri.Host))
        {
            reason = "it is not an absolute URL with a host";
            return false;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"the scheme \"{uri.Scheme}\" is not http or https";
            return false;
        }
        normalized = uri.AbsoluteUri;
        reason = "";
        return true;
    }

    /// <summary>The program and arguments that open <paramref name="url"/> on <paramref name="platform"/>.</summary>
    public static ProcessStartInfo StartInfo(string url, AppPlatform platform)
    {
        var info = new ProcessStartInfo
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            FileName = platform switch
            {
                AppPlatform.Windows => "rundll32.exe",
                AppPlatform.OSX => "open",
                _ => "xdg-open",
            },
        };
        if (platform == AppPlatform.Windows) info.ArgumentList.Add("url.dll,FileProtocolHandler");
        info.ArgumentList.Add(url);
        return info;
    }

    /// <summary>Starts the opener without waiting for it; false (and one error line) when it cannot start.</summary>
    public static bool Launch(string url, AppPlatform platform, Logger log)
    {
        var info = StartInfo(url, platform);
        try
        {
            using var process = Process.Start(info);
            if (process is not null) return true;
            log.Error($"Could not open URL {url}: {info.FileName} did not start.");
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException)
        {
            log.Error($"Could not open URL {url}: {info.FileName} could not be started ({ex.Message}).");
        }
        return false;
    }
}
