namespace PowderRun.Engine.Platform;

/// <summary>A host without a clipboard: nothing is copied.</summary>
public sealed class NoClipboard : IClipboard
{
    public bool SetText(string text) => false;
}
