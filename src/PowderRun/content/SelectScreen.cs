/*
 * Builds the slope list screen in stages, yielding a rising fraction up to 1 between them. The
 * scroll view, top bar, windows and loading cover are made first, in back-to-front order, because
 * later siblings are drawn over earlier ones. UI_CourseSelect is added only in the last stage,
 * when the elements it needs exist, and is given them together with the row template. Click
 * handlers are attached after that, since they point at the component.
 */
using System.Numerics;
using PowderRun.Content.Audio;
using PowderRun.Content.UI;
using PowderRun.Engine;
using PowderRun.Engine.Input;
using PowderRun.Engine.UI;
using PowderRun.Screens;
using PowderRun.State;

namespace PowderRun.Content;

/// <summary>"Select": the scrolling list of slopes, the top bar, the play dialog and the loading cover.</summary>
public static class SelectScreen
{
    public const string Name = ScreenNames.Select;

    /// <summary>The top bar's heading, small enough to leave room for the two gift buttons.</summary>
    public const float HeadingSize = 44f;

    /// <summary>
    /// An iterator: nothing is built until the caller enumerates it, and a caller that stops before
    /// the final 1 has not necessarily reached the wiring at the end.
    /// </summary>
    public static IEnumerable<float> Build(Element root)
    {
        var select = root.AddChild("Select");
        var music = select.AddComponent<AudioPlayer>();
        music.Clip = MenuSounds.TitleTune;
        music.Loop = true;
        // Reads the music setting once, during the build; a later change to it does not alter this
        // flag.
        music.PlayOnStart = GlobalVars.Music == 1;

        MenuLook.Picture(select, "Background", "bg_snow");
        // Has its own element so that the wind gets an AudioPlayer separate from the tune's.
        var wind = MenuLook.Child(select, "Wind");
        var windPlayer = wind.AddComponent<AudioPlayer>();
        windPlayer.Clip = MenuSounds.Wind;
        windPlayer.Loop = true;
        wind.AddComponent<BackgroundSound>();

        // the list, on a pale sheet so the mountains behind do not show through the gaps between rows
        RoundedBox.Create(MenuLook.Child(select, "ListSheet", -8, -130), "Sheet", new Vector2(696, 996), 24, Palette.Snow);
        var viewport = MenuLook.Child(select, "Viewport", -8, -130);
        var view = viewport.AddComponent<ScrollView>();
        // The sheet behind is 696 by 996, which leaves a margin of 8 around this area. At 150 a
        // row, about six and a half rows are visible.
        view.ViewSize = new Vector2(680, 980);
        // One wheel step equals one row, the same constant that is given to the component as
        // RowHeight.
        view.WheelStep = SlopeRowContent.Height;
        // the list moves a focus over its rows itself
        view.KeyboardScroll = false;
        view.OwnsFocus = true;
        var rows = view.Content.AddChild("Rows");
        // A sibling of Rows inside the scrolled content: it scrolls with the list without being
        // counted among the rows.
        var focus = view.Content.AddChild("Focus");
        focus.AddComponent<Image>().Sprite = MenuLook.Sprite(root, "row_focus");

        // The viewport's right edge is at -8 + 340 = 332 and this track, 16 wide, begins at 336,
        // so the two do not overlap.
        var track = MenuLook.Child(select, "Scrollbar", 344, -130);
        track.AddComponent<Image>().Sprite = MenuLook.Sprite(root, "scroll_track");
        track.GetComponent<Image>()!.Size = new Vector2(16, 980);
        var handle = MenuLook.Picture(track, "Handle", "scroll_handle").Element;
        var bar = track.AddComponent<Scrollbar>();
        bar.Handle = handle;
        bar.Target = view;
        // The link runs both ways: the bar needs the view to scroll it, and the view needs the bar
        // to show its position.
        view.Scrollbar = bar;
        yield return 0.2f;

        // the bar at the top
        var top = MenuLook.Picture(select, "Top", "bar_top", 0, 565).Element;
        var back = MenuLook.IconButton(top, "Back", "icon_back", -290, 0, face: "button_round_small");
        // Centred on -55 with a limit of 380, the heading spans -245 to 135, between Back at -290
        // and the send button at 190.
        MenuLook.Label(top, "Heading", "Choose a Slope", HeadingSize, Palette.White, -55, 0, bold: true, fit: 380);
        var gifts = MenuLook.IconButton(top, "Gifts", "icon_gift", 290, 0, face: "button_round_small");
        var giftBadge = GiftButtonsContent.Badge(gifts);
        var send = MenuLook.IconButton(top, "SendGifts", "icon_send_gift", 190, 0, face: "button_round_small");
        var sendTimer = GiftButtonsContent.TimerPill(send);
        LivesContent.Add(select, -200, 430);
        var bonus = LivesContent.AddBonusCountdown(select, 170, 430);
        yield return 0.4f;

        var play = PlayLevelContent.Add(select);
        var sendWindow = MenuLook.Child(select, "SendGifts");
        // Made after the send window so that confirmations opened here appear above it. The course
        // list component uses the same holder for its message boxes.
        var holder = MenuLook.Child(select, "Holder");
        var sendParts = SendGiftsContent.Build(sendWindow, holder);
        GiftButtonsContent.WireSend(send, sendTimer, sendParts);

        // Added after the windows and the holder so that it hides them too while a slope loads. It
        // takes pointer hits and stays inactive until it is needed.
        var cover = MenuLook.Child(select, "LoadingScreen");
        MenuLook.Picture(cover, "Art", "loading_cover").RaycastTarget = true;
        // Shares its position with the building text below, so the two would overprint if both
        // were shown.
        var loadingText = MenuLook.Label(cover, "LoadingText", "Loading slope...", Fonts.Heading, Palette.White, 0, 330, bold: true).Element;
        var buildingText = MenuLook.Label(cover, "BuidingText", "Building the course...", Fonts.Heading, Palette.White, 0, 330, bold: true).Element;
        var progress = MenuLook.Child(cover, "Progress", 0, 230);
        progress.AddComponent<Image>().Sprite = MenuLook.Sprite(root, "progress_track");
        var fill = MenuLook.Child(progress, "Fill", -236, 0);
        var fillImage = fill.AddComponent<Image>();
        fillImage.Sprite = MenuLook.Sprite(root, "progress_fill");
        // Pinning the pivot to the left edge makes the fill grow rightwards from x -236 instead of
        // from its middle.
        fillImage.Pivot = new Vector2(0, 0.5f);
        var slider = progress.AddComponent<Slider>();
        slider.Interactable = false;
        slider.Fill = fill;
        MenuLook.Picture(cover, "Skier", "skier", 0, -200);
        cover.SetActive(false);
        yield return 0.5f;

        // No yield separates this from the last assignment, so enumeration cannot pause with the
        // component half wired.
        var component = select.AddComponent<UI_CourseSelect>();
        component.CourseTemplate = SlopeRowContent.Template(root.Host.Services.Sprites);
        component.RowHeight = SlopeRowContent.Height;
        component.CourseList = rows;
        component.PlayLevel = play;
        component.ButtonSound = MenuSounds.Click;
        component.Viewport = viewport;
        component.ListView = view;
        component.LoadingScreen = cover;
        component.LoadingProgress = slider;
        component.BuidingText = buildingText;
        component.LoadingText = loadingText;
        component.CourseSlider = bar;
        component.MBTemplate = MessageBoxContent.Template;
        component.Holder = holder;
        component.DailyBonusText = bonus;
        component.FocusMarker = focus;
        component.GiftWindowTemplate = GiftWindowContent.Template;
        GiftButtonsContent.WireBadge(gifts, giftBadge);
        back.Click += component.CLICK_BackToTitle;
        gifts.Click += component.CLICK_Gifts;
        yield return 1f;
    }
}
