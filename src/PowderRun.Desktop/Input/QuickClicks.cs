namespace PowderRun.Desktop.Input;

/// <summary>
/// Decides what the window's button state missed. The window only reports whether the button is down once
/// a frame, so a press and release both between two frames (a touchpad tap, a fast click) leave no trace in
/// it; the device's own button events still show them.
/// </summary>
internal static class QuickClicks
{
    /// <summary>
    /// True when the device pressed and released the button since the last frame while the window saw the
    /// button up in this frame and the one before: a click it did not report.
    /// </summary>
    public static bool Missed(int devicePresses, int deviceReleases, bool downNow, bool downBefore) =>
        devicePresses > 0 && deviceReleases > 0 && !downNow && !downBefore;
}
