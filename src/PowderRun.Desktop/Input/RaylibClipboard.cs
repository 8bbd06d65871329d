using PowderRun.Engine.Platform;
using Raylib_cs;

namespace PowderRun.Desktop.Input;

/// <summary>The window's clipboard; only the frame's thread writes to it.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public bool SetText(string text)
    {
        if (!Raylib.IsWindowReady())
            return false;
        Raylib.SetClipboardText(text);
        return true;
    }
}
