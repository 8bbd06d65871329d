namespace PowderRun.Race;

/// <summary>The sizes of the course's pictures, in canvas units, as the race screen's templates make them.</summary>
public sealed record RowArt(RowArt.Piece[] Trees, RowArt.Piece[] Logs, RowArt.Piece[] Gates, RowArt.Piece Finish, RowArt.Piece Start)
{
    /// <summary>A picture's size and the horizontal fraction of its width its position stands for.</summary>
    public readonly record struct Piece(float Width, float Height, float PivotX = 0f);
}
