using System.Numerics;
using PowderRun.Content.UI;
using PowderRun.Engine;
using PowderRun.Engine.Input;
using PowderRun.Engine.UI;
using PowderRun.Race;
using PowderRun.Screens;
using PowderRun.Social;

namespace PowderRun.Content;

/// <summary>
/// The board after a connected player's race: a window with four rows (the top three and the player's own
/// place), each a rank tab and a strip with picture, name and time, and Next back to the slopes.
/// </summary>
public static class EndGameRanksContent
{
    private const float BandHeight = 120f;
    private const float RowGap = 125f;
    private static readonly Vector2 WindowSize = new(640, 840);
    // the four rows, from the top one's top to the player's row's bottom
    private const float RowsCentre = 32f;
    private const float RowsHeight = 540f;

    public static Element Build(Element root, GameController game, UI_BeatFriend brag)
    {
        var board = root.AddChild("EndGameRanks");
        board.AddComponent<OpacityGroup>();
        Dimmer.Create(board);
        var window = Panel.Create(board, "Window", WindowSize);
        Panel.Band(window, WindowSize, BandHeight);
        var title = Labels.Title(window, "Title", "Friends' Times");
        title.Element.LocalPosition = new Vector3(0, WindowSize.Y / 2 - Panel.Edge - 12 - BandHeight / 2, 0);

        var ranks = board.AddComponent<UI_EndGameRanks>();
        // the rows slide in from the left inside the window's face, clipped to it, never past its edge
        var rows = MenuLook.Child(window, "Rows", 0, RowsCentre).AddComponent<ScrollView>();
        rows.ViewSize = new Vector2(WindowSize.X - 2 * Panel.Edge - 8, RowsHeight);
        rows.ContentHeight = RowsHeight;
        rows.KeyboardScroll = false;
        var bars = new UI_EndGameRankBar[4];
        for (int k = 0; k < bars.Length; k++)
            bars[k] = Bar(rows.Content, k, 235 - RowGap * k - (k == 3 ? 30 : 0) - RowsCentre - RowsHeight / 2);
        ranks.Bars = bars;
        ranks.BragAsk = brag;
        ranks.Status = MenuLook.Label(window, "Status", "", Fonts.Body, Palette.MutedText, 0, 60, wrap: 520, boxHeight: 160);

        var next = KitButton.Create(window, "NextButton", "Next", ButtonStyle.Primary, new Vector2(300, 100));
        next.Element.LocalPosition = new Vector3(0, -WindowSize.Y / 2 + 95, 0);
        next.Element.AddComponent<KeyBinding>().Bind(Key.Enter, Key.Escape);
        next.Click += game.CLICK_NextCourse;
        return board;
    }

    /// <summary>
    /// The tab spans -285 to -165 and the strip -155 to 285, which leaves 10 units between them;
    /// positions inside each half count from that half's own centre.
    /// </summary>
    private static UI_EndGameRankBar Bar(Element window, int index, float y)
    {
        var row = MenuLook.Child(window, "Bar" + index, 0, y);
        var bar = row.AddComponent<UI_EndGameRankBar>();

        var rank = MenuLook.Child(row, "RankBar", -225, 0);
        // Gold goes by the row's place on the board, not by the rank number written in it.
        RoundedBox.Create(rank, "Tab", new Vector2(120, 104), 26, index == 0 ? Palette.Gold : Palette.Navy);
        bar.RankNumber = MenuLook.Label(rank, "RankNumber", "#1", Fonts.Body, Palette.White, 0, 0, bold: true);

        var person = MenuLook.Child(row, "PlayerBar", 65, 0);
        RoundedBox.Create(person, "Strip", new Vector2(440, 104), 26, Palette.PanelBand);
        bar.Photo = FriendRowLook.Photo(person, -165, 80);
        bar.PlayerName = FriendRowLook.Left(person, "PlayerName", "", -112, Fonts.Body);
        bar.Time = FriendRowLook.Right(person, "Time", "0:00", 200, Fonts.Body);

        bar.RankBar = rank;
        bar.PlayerBar = person;
        return bar;
    }
}
