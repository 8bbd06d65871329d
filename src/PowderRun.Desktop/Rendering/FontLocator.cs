namespace PowderRun.Desktop.Rendering;

/// <summary>Finds a TrueType font for the game's text: the one asked for, else a well-known system font.</summary>
internal static class FontLocator
{
    public static readonly string[] RegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "/Library/Fonts/DejaVuSans.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        @"C:\Windows\Fonts\DejaVuSans.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    ];

    public static readonly string[] BoldCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/local/share/fonts/DejaVuSans-Bold.ttf",
        "/Library/Fonts/DejaVuSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        @"C:\Windows\Fonts\DejaVuSans-Bold.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    ];

    /// <summary>
    /// The regular and bold font files to load. A font asked for comes first (its bold is a file of the same
    /// name with "-Bold" when there is one, else the same file); either may be null when nothing is found.
    /// </summary>
    public static (string? Regular, string? Bold) Find(string? requested, Func<string, bool> exists)
    {
        if (!string.IsNullOrEmpty(requested) && exists(requested))
        {
            string bold = Path.Combine(Path.GetDirectoryName(requested) ?? "",
                Path.GetFileNameWithoutExtension(requested) + "-Bold" + Path.GetExtension(requested));
            return (requested, exists(bold) ? bold : requested);
        }
        string? regular = RegularCandidates.FirstOrDefault(exists);
        string? boldFound = BoldCandidates.FirstOrDefault(exists) ?? regular;
        return (regular, boldFound);
    }
}
