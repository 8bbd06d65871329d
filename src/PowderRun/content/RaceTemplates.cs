using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.UI;
using PowderRun.Race;
using static PowderRun.Content.RaceLook;

namespace PowderRun.Content;

/// <summary>The course's pieces: one picture each, placed by its top-left corner at its gameplay size.</summary>
public static class RaceTemplates
{
    public static readonly string[] Trees = ["race/tree_pine", "race/tree_fir", "race/tree_small", "race/tree_round"];
    /// <summary>Mogul rows pick one of these at random, so they share one height: the course's layout stays fixed.</summary>
    public static readonly string[] Logs = ["race/mogul", "race/log", "race/mogul_twin"];

    /// <summary>Gate pictures: first kind, first kind passed, second kind, second kind passed.</summary>
    public static readonly string[] Flags = ["race/gate_red", "race/gate_red_passed", "race/gate_blue", "race/gate_blue_passed"];

    public static void Apply(GameController game)
    {
        // The snow tiles and the start line span the course, so they hang from the middle of their top edge.
        game.MAPPF_SnowBackground = Piece("MAPPF_SnowBackground", "race/snow_tile", RaceLayout.TopCentre);
        game.MAPPF_Start = Piece("MAPPF_Start", "race/start_line", RaceLayout.TopCentre);
        game.MAPPF_FinishLine = Piece("MAPPF_FinishLine", "race/finish_line", RaceLayout.TopLeft);
        game.MAPPF_Trees = Pieces("MAPPF_Trees", Trees);
        game.MAPPF_Logs = Pieces("MAPPF_Logs", Logs);
        game.MAPPF_Flags = Pieces("MAPPF_Flags", Flags);
        game.FlagPictures = new Engine.Rendering.Sprite[Flags.Length];
        for (int i = 0; i < Flags.Length; i++)
            game.FlagPictures[i] = Sprite(Flags[i]);
    }

    /// <summary>The sizes of the course's pictures, for laying a course out without making its elements.</summary>
    public static RowArt Art(Engine.Rendering.ISpriteCatalog sprites)
    {
        RowArt.Piece Of(string name, Vector2 pivot)
        {
            var size = sprites.Get(name).Size;
            return new RowArt.Piece(size.X, size.Y, pivot.X);
        }
        RowArt.Piece[] All(string[] names) => [.. names.Select(n => Of(n, RaceLayout.TopLeft))];
        return new RowArt(All(Trees), All(Logs), [Of(Flags[0], RaceLayout.TopLeft), Of(Flags[2], RaceLayout.TopLeft)],
            Of("race/finish_line", RaceLayout.TopLeft), Of("race/start_line", RaceLayout.TopCentre));
    }

    /// <summary>The art of the game's own pictures, read from the art folder (for the tools and tests).</summary>
    public static RowArt GameArt() => Art(new Engine.Rendering.SvgSpriteCatalog(PowderRunGame.ArtFolder));

    private static Template[] Pieces(string name, string[] sprites)
    {
        var templates = new Template[sprites.Length];
        for (int i = 0; i < sprites.Length; i++)
            templates[i] = Piece(name + i, sprites[i], RaceLayout.TopLeft);
        return templates;
    }

    private static Template Piece(string name, string sprite, Vector2 pivot) => new(name, parent =>
    {
        var image = Picture(parent, name, sprite, 0, 0, pivot);
        image.Element.SetActive(false);
        return image.Element;
    });
}
