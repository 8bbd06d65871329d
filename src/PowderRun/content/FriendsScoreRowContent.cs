/*
 * Builds one ranking row through a template: Build places the parts at fixed offsets from the
 * strip's centre and hands each one to the FriendsScoreWindow on the same element, so later code
 * reaches them through that component.
 */
using System.Numerics;
using PowderRun.Content.UI;
using PowderRun.Engine;
using PowderRun.Engine.UI;
using PowderRun.Social;

namespace PowderRun.Content;

/// <summary>One row of the play dialog's ranking: rank, picture, name, time and the trophy of silver or gold.</summary>
public static class FriendsScoreRowContent
{
    /// <summary>
    /// Six units more than the strip's 58, so rows stacked at this pitch keep a gap.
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
        // Silver is index 0 and gold index 1; code that picks by index relies on this order.
        window.Trophies = [MenuLook.Sprite(row, "trophy_silver"), MenuLook.Sprite(row, "trophy_gold")];
        window.Race = SmallButton(row, "Race", "Race", 30);
        window.Watch = SmallButton(row, "Watch", "Watch", 102);
        return row;
    }

    private static Button SmallButton(Element row, string name, string caption, float x)
    {
        var button = KitButton.Create(row, name, caption, ButtonStyle.Secondary, new Vector2(68, 40));
        button.Element.LocalPosition = new Vector3(x, 0, 0);
        // At normal text scale this gives 28 * 0.8 = 22.4, to suit a button only 68 wide.
        if (KitButton.LabelOf(button.Element) is { } label)
            label.FontSize = Fonts.Sized(Fonts.Small) * 0.8f;
        return button;
    }
}
