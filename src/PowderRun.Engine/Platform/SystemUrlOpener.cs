using System.Diagnostics;

namespace PowderRun.Engine.Platform;

/// <summary>
/// Starts the operating system's opener (xdg-open, open, or the Windows shell) with the address as a single
/// argument, never through a command string. Refused addresses, and an opener that cannot be started or
/// says at once that it failed (no program handles the address), are logged as warnings and return false.
/// </summary>
public sealed class SystemUrlOpener(ILog log) : IUrlOpener
{
    /// <summary>How long the opener is given to report a failure before the address counts as opened.</summary>
    private static readonly TimeSpan _failureWait = TimeSpan.FromMilliseconds(800);

    private readonly string? _openerOverride;

    /// <summary>Uses <paramref name="opener"/> in place of the platform's own program (a test's stand-in).</summary>
    internal SystemUrlOpener(ILog log, string opener) : this(log) => _openerOverride = opener;

    public bool Open(string url)
    {
        string? argument = ArgumentFor(url);
        if (argument is null)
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
            if (_openerOverride is not null)
                start.FileName = _openerOverride;
            start.ArgumentList.Add(argument);
            using var process = Process.Start(start);
            if (process is null)
            {
                log.Warning($"url: could not open '{argument}': the opener did not start");
                return false;
            }
            if (process.WaitForExit(_failureWait) && process.ExitCode != 0)
            {
                log.Warning($"url: could not open '{argument}': {start.FileName} exited with code {process.ExitCode} (no program handles it?)");
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Warning($"url: could not open '{argument}': {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The address exactly as the caller wrote it when it may be opened, else null. It is not rewritten
    /// through <see cref="Uri"/>, which would add a "/" path to "market://search?q=…".
    /// </summary>
    internal static string? ArgumentFor(string? url) => UrlSafety.IsOpenable(url, out _) ? url : null;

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
