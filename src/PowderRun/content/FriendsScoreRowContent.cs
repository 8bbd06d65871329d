/*
 * Defines a template whose builder makes one ranking row and assigns its labels, pictures and
 * trophy sprites to a FriendsScoreWindow component, which holds them for whoever fills in the row.
 */
using System.Numerics;
using PowderRun.Engine;
using PowderRun.Social;

namespace PowderRun.Content;

/// <summary>One row of the play dialog's ranking: rank, picture, name, time and the trophy of silver or gold.</summary>
public static class FriendsScoreRowContent
{
    /// <summary>
    /// Six units more than the strip's own height of 58, so rows stacked at this step keep a small
    /// gap.
    /// </summary>
    public const float Height = 64f;
    public static readonly Vector2 Size = new(520, 58);

    public static readonly Template Template = new("FriendsScoreWindow", Build);

    private static Element Build(Element parent)
    {
        var row = FriendRowLook.Strip(parent, "FriendsScoreWindow", Size);
        var window = row.AddComponent<FriendsScoreWindow>();
        window.Rank = FriendRowLook.Left(row, "Rank", "#1", -245);
        window.Photo = FriendRowLook.Photo(row, -150, 48);
        window.Name = FriendRowLook.Left(row, "Name", "", -105);
        window.Score = FriendRowLook.Right(row, "Score", "0:00", 175);
        window.Trophy = MenuLook.Picture(row, "Trophy", "trophy_gold", 222, 0);
        window.Trophy.Size = new Vector2(40, 40);
        // Order matters to code that picks by index: silver is 0, gold is 1.
        window.Trophies = [MenuLook.Sprite(row, "trophy_silver"), MenuLook.Sprite(row, "trophy_gold")];
        return row;
    }
}
