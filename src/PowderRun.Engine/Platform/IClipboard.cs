namespace PowderRun.Engine.Platform;

/// <summary>The system clipboard, written from the frame.</summary>
public interface IClipboard
{
    /// <summary>False when there is no clipboard to write to.</summary>
    bool SetText(string text);
}
