namespace PowderRun.Engine.Platform;

/// <summary>A clipboard that keeps what was copied last, for tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string? Text { get; private set; }

    public bool SetText(string text)
    {
        Text = text;
        return true;
    }
}
