using Raylib_cs;

namespace PowderRun.Desktop.Rendering;

/// <summary>Saves what the window shows as a PNG at any path (raylib's own screenshot only writes beside the program).</summary>
internal static class Screenshot
{
    /// <summary>Call after the frame is drawn and before it is presented.</summary>
    public static bool TrySave(string path, out string error)
    {
        error = "";
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot make the folder for {path}: {e.Message}";
            return false;
        }
        // everything submitted so far must reach the back buffer before it is read
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path))
            {
                error = $"cannot write the screenshot {path}";
                return false;
            }
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
