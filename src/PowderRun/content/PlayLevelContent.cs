using PowderRun.Content.Audio;
using PowderRun.Content.UI;
using PowderRun.Engine;
using PowderRun.Engine.Input;
using PowderRun.Engine.UI;
using PowderRun.Screens;

namespace PowderRun.Content;

/// <summary>The play-slope dialog of the selection screen, hidden until a slope is pressed.</summary>
public static class PlayLevelContent
{
    public static UI_PlayLevel Add(Element parent)
    {
        var dialog = parent.AddChild("PlayLevel");
        dialog.AddComponent<OpacityGroup>();
        MenuLook.Dimmer(dialog);

        var panel = MenuLook.Picture(dialog, "Window", "panel_dialog");
        var window = panel.Element;
        var top = MenuLook.Child(window, "Top");
        var title = MenuLook.Label(top, "Title", "", Fonts.Heading, Palette.White, 0, 342, bold: true);
        MenuLook.Picture(top, "Skier", "skier", 0, 225).Element.LocalScale = new System.Numerics.Vector3(0.8f, 0.8f, 1f);
        var message = MenuLook.Label(top, "Message", "", 34, Palette.Navy, 0, 110, bold: true, wrap: 560, boxHeight: 110);

        // the friends' ranking and the invite button share the place between the question and the answers;
        // without them the window is shorter and the answers sit under the question
        var scores = MenuLook.Child(window, "FriendsScoresWindow", 0, -110);
        MenuLook.Label(scores, "Heading", "Friends on this slope", Fonts.Small, Palette.MutedText, -140, 120, bold: true);
        // whose run the ghost is: the own best, or a friend's from the list (G goes to the next)
        var ghost = Content.UI.KitButton.Create(scores, "GhostChoice", UI_PlayLevel.OwnGhostText, Content.UI.ButtonStyle.Secondary,
            new System.Numerics.Vector2(250, 44));
        ghost.Element.LocalPosition = new System.Numerics.Vector3(140, 120, 0);
        ghost.Element.AddComponent<KeyBinding>().Bind(Key.G);
        var ghostLabel = Content.UI.KitButton.LabelOf(ghost.Element);
        if (ghostLabel is not null)
            ghostLabel.FontSize = Fonts.Sized(Fonts.Small) * 0.8f;
        var list = MenuLook.Child(scores, "List", 0, -20);
        var view = list.AddComponent<ScrollView>();
        view.ViewSize = new System.Numerics.Vector2(540, 256);
        view.WheelStep = FriendsScoreRowContent.Height;
        var friends = view.Content.AddChild("FriendsScoresPanel");
        var column = friends.AddComponent<ColumnLayout>();
        column.RowHeight = FriendsScoreRowContent.Height;
        column.View = view;
        // more friends than fit: a scroll bar beside the list says so, and can be dragged
        MenuLook.ScrollBar(scores, view, 14, 284, -20);
        var status = MenuLook.Label(scores, "Status", "", Fonts.Small, Palette.MutedText, 0, -20, wrap: 500, boxHeight: 120);
        var invite = MenuLook.TextButton(window, "InviteFriends", "button_wide", "Invite Friends", 0, -110, Fonts.Body);
        invite.Element.LocalScale = new System.Numerics.Vector3(0.8f, 0.8f, 1f);

        var answers = MenuLook.Child(window, "Answers");
        var ok = MenuLook.TextButton(answers, "OK", "button_green", "Ski!", 140, -315, Fonts.Button, Key.Enter, Key.Space);
        var cancel = MenuLook.TextButton(answers, "Cancel", "button_red", "Not Now", -140, -315, Fonts.Button, Key.Escape);

        var play = dialog.AddComponent<UI_PlayLevel>();
        play.Title = title;
        play.Message = message;
        play.ButtonSound = MenuSounds.Click;
        play.TitleEndSound = MenuSounds.Jingle;
        play.Window = window;
        play.Button_InviteFriends = invite.Element;
        play.FriendsScoresWindow = scores;
        play.FriendsScoresPanel = friends;
        play.RankingStatus = status;
        play.FriendsScoresTemplate = FriendsScoreRowContent.Template;
        play.Panel = panel;
        play.FullPanel = panel.Sprite;
        play.CompactPanel = MenuLook.Sprite(parent, "panel_dialog_short");
        play.Top = top;
        play.Answers = answers;
        ok.Click += play.CLICK_OK;
        cancel.Click += play.CLICK_Cancel;
        invite.Click += play.CLICK_Invite;
        play.GhostChoice = ghostLabel;
        ghost.Click += play.CLICK_NextGhost;
        dialog.SetActive(false);
        return play;
    }
}
