namespace PowderRun.Race;

/// <summary>One generated map row: its index from the start row, its type code and its x in course units.</summary>
public readonly record struct CourseRow(int Index, int Code, int X)
{
    public string Name => CourseGenerator.RowName(Code);
}
