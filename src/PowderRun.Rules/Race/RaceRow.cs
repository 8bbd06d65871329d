namespace PowderRun.Race;

/// <summary>One row of a course as laid out for a run: its type code and its element's left edge, width and height.</summary>
public readonly record struct RaceRow(int Code, int X, int Width, int Height);
