using System.Diagnostics;

namespace PowderRun.Engine.Platform;

/// <summary>
/// Starts the operating system's opener (xdg-open, open, or the Windows shell) with the address as a single
/// argument, never through a command string. Refused addresses are logged and return false.
/// </summary>
public sealed class SystemUrlOpener(ILog log) : IUrlOpener
{
    public bool Open(string url)
    {
        if (!UrlSafety.IsOpenable(url, out var uri))
        {
            log.Warning($"url: refused to open '{Sanitize(url)}'.");
            return false;
        }
        try
        {
            var start = new ProcessStartInfo { UseShellExecute = false, CreateNoWindow = true };
            if (OperatingSystem.IsWindows())
            {
                start.FileName = "rundll32";
                start.ArgumentList.Add("url.dll,FileProtocolHandler");
            }
            else if (OperatingSystem.IsMacOS())
            {
                start.FileName = "open";
            }
            else
            {
                start.FileName = "xdg-open";
            }
            start.ArgumentList.Add(uri!.AbsoluteUri);
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Warning($"url: could not open '{uri!.AbsoluteUri}': {e.Message}");
            return false;
        }
    }

    private static string Sanitize(string? url)
    {
        if (url is null)
            return "";
        var chars = url.Length > 200 ? url[..200].ToCharArray() : url.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (char.IsControl(chars[i]))
                chars[i] = '?';
        }
        return new string(chars);
    }
}
