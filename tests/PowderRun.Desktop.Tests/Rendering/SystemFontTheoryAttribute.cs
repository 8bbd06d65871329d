using PowderRun.Desktop.Rendering;

namespace PowderRun.Desktop.Tests.Rendering;

/// <summary>A table of cases that needs one of the well-known TrueType fonts; skipped, naming the package, where there is none.</summary>
public sealed class SystemFontTheoryAttribute : TheoryAttribute
{
    public SystemFontTheoryAttribute()
    {
        if (FontLocator.Find(null, File.Exists).Regular is null && Environment.GetEnvironmentVariable(Window.DisplayEnvironment.RequireVariable) != "1")
            Skip = "needs a TrueType font such as DejaVu Sans (apt-get install fonts-dejavu-core)";
    }
}
