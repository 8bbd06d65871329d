namespace PowderRun.Engine.Platform;

/// <summary>Opens an address with the platform's own handler (browser, mail, store).</summary>
public interface IUrlOpener
{
    /// <summary>False when the address was refused or could not be opened.</summary>
    bool Open(string url);
}
