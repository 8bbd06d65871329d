namespace PowderRun.Engine.Platform;

/// <summary>Records the addresses it is asked to open (refusing unsafe ones like the real opener), for tests.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = [];

    public IReadOnlyList<string> Opened => _opened;

    public bool Open(string url)
    {
        if (!UrlSafety.IsOpenable(url, out _))
            return false;
        _opened.Add(url);
        return true;
    }
}
