namespace PowderRun.Desktop.Tests.Window;

/// <summary>A table of cases that open the real window; skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (DisplayEnvironment.SkipReason() is { } reason)
            Skip = reason;
    }
}
