using System.Numerics;

namespace PowderRun.Content;

/// <summary>Where the race screen puts things, in canvas units (origin at the centre, y up).</summary>
public static class RaceLayout
{
    /// <summary>
    /// The course field's scale on the canvas: the course spans x = ±360 and the skier is 80 wide, so at the
    /// edge (x = ±350) it reaches ±390; drawn at this scale that is ±343, inside the canvas's ±360.
    /// </summary>
    public const float FieldScale = 0.88f;

    /// <summary>The skier's feet: rows are tested when their bottom edge scrolls up to here.</summary>
    public const float SkierFeetY = 260f;

    /// <summary>Height of the start line picture; the first row tested is 87 units below the map's top.</summary>
    public const float StartLineHeight = 44f;

    /// <summary>The map's top at the start, chosen so the skier's feet meet each row's bottom edge as it is tested.</summary>
    public const float MapTopY = SkierFeetY - 87f + StartLineHeight;

    /// <summary>The snow column starts at the top of the canvas.</summary>
    public const float SnowOffsetY = Engine.Canvas.Height / 2 - MapTopY;

    /// <summary>The ghost skier's opacity: plainly there, plainly not the player.</summary>
    public const float GhostAlpha = 0.4f;

    /// <summary>The ghost's gap at the finish: between the HUD (down to y = 473) and the result window's top edge (at y = 410).</summary>
    public const float GhostGapY = 443f;

    /// <summary>The pill behind the ghost's gap.</summary>
    public static readonly Vector2 GhostGapSize = new(300, 54);

    /// <summary>Pivot at a picture's top-left corner: map rows are placed by it.</summary>
    public static readonly Vector2 TopLeft = new(0f, 1f);

    /// <summary>Pivot at the middle of the top edge (the snow tiles and the start line span the course).</summary>
    public static readonly Vector2 TopCentre = new(0.5f, 1f);

    /// <summary>The skier pictures' skis meet 52 units below the top of a 72-unit picture.</summary>
    public static readonly Vector2 SkierPivot = new(0.5f, 20f / 72f);

    public static readonly Vector2 Centre = new(0.5f, 0.5f);
}
