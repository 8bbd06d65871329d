namespace PowderRun.Desktop.Rendering;

/// <summary>Measures the width of one NUL-terminated UTF-8 line at a font size.</summary>
internal unsafe interface ILineMeasure
{
    float Width(byte* line, float fontSize);
}
