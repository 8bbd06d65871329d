/*
 * Builds the friends screen in steps, yielding its progress from 0.3 to 1 so the caller can spread
 * the work. The visible parts come first; UI_Friends is then added to the screen element and given
 * the row list, search field, status line and row template it works with. Rows come from
 * RowTemplate, whose BuildRow wires both buttons to the row's own PersonRow. The caller must run
 * the steps to the end, since Back and Find get their handlers only after the 0.7 step.
 */
using System.Numerics;
using PowderRun.Content.Audio;
using PowderRun.Content.UI;
using PowderRun.Engine;
using PowderRun.Engine.Input;
using PowderRun.Engine.UI;
using PowderRun.Screens;

namespace PowderRun.Content;

/// <summary>"Friends": the top bar, the search by name, the list of requests, players found and friends, and a status line.</summary>
public static class FriendsScreen
{
    public const string Name = ScreenNames.Friends;
    /// <summary>
    /// The pitch of the list, 12 units more than the 100-high strip, which leaves the gap between
    /// rows. The 840-high view therefore shows seven and a half rows.
    /// </summary>
    public const float RowHeight = 112f;
    private static readonly Vector2 RowSize = new(640, 100);
    private static readonly Vector2 ListSize = new(660, 840);
    private const float ActionHeight = 72f;

    public static readonly Template RowTemplate = new("PersonRow", BuildRow);

    public static IEnumerable<float> Build(Element root)
    {
        var screen = root.AddChild("Friends");
        var music = screen.AddComponent<AudioPlayer>();
        music.Clip = MenuSounds.TitleTune;
        music.Loop = true;
        // Read once while building: the tune is set to start only if the music option is 1 at that
        // moment.
        music.PlayOnStart = State.GlobalVars.Music == 1;
        MenuLook.Picture(screen, "Background", "bg_snow");

        var top = MenuLook.Picture(screen, "Top", "bar_top", 0, 565).Element;
        var back = MenuLook.IconButton(top, "Back", "icon_back", -290, 0, face: "button_round_small", keys: Key.Escape);
        MenuLook.Label(top, "Heading", FriendsTexts.Title, Fonts.Heading, Palette.White, 0, 0, bold: true, fit: 420);
        yield return 0.3f;

        // the search: a field that takes the typing, and Find (Enter)
        var field = MenuLook.Child(screen, "Search", -95, 440);
        // The rim is 12 units larger than the face each way, so a border 6 wide shows around it.
        // The rim must be created first to lie behind.
        RoundedBox.Create(field, "Rim", new Vector2(456, 90), 30, Palette.PanelEdge);
        RoundedBox.Create(field, "Face", new Vector2(444, 78), 26, Palette.White);
        // Text starts at -205 and is fitted to 410, so it ends by 205, inside the face's edges at
        // -222 and 222.
        var typed = MenuLook.Label(field, "Text", "", Fonts.Small, Palette.Navy, -205, 0, align: TextAlign.Left, fit: 410);
        var search = field.AddComponent<TextField>();
        search.Label = typed;
        search.Placeholder = FriendsTexts.SearchHint;
        search.MaxLength = 40;
        search.ValueColor = Palette.Navy;
        search.PlaceholderColor = Palette.MutedText;
        var find = KitButton.Create(screen, "Find", "Find", ButtonStyle.Primary, new Vector2(180, 90));
        find.Element.LocalPosition = new Vector3(240, 440, 0);
        find.Element.AddComponent<KeyBinding>().Bind(Key.Enter);

        // the list, on a pale sheet, with its scroll bar
        RoundedBox.Create(MenuLook.Child(screen, "ListSheet", -8, -45), "Sheet", ListSize + new Vector2(16, 16), 24, Palette.Snow);
        var viewport = MenuLook.Child(screen, "Viewport", -8, -45);
        var view = viewport.AddComponent<ScrollView>();
        view.ViewSize = ListSize;
        // One wheel step moves the list by exactly one row; keep it equal to the column's row
        // height.
        view.WheelStep = RowHeight;
        var rows = view.Content.AddChild("Rows");
        var column = rows.AddComponent<ColumnLayout>();
        column.RowHeight = RowHeight;
        column.View = view;
        // the bar shows only when there is more than fits
        MenuLook.ScrollBar(screen, view, 16, 340, -45);
        var status = MenuLook.Label(screen, "Status", "", Fonts.Small, Palette.Navy, 0, -550, bold: true, wrap: 660, boxHeight: 90);
        yield return 0.7f;

        // Added after the screen's other elements, so that what is put in it draws over them.
        var holder = MenuLook.Child(screen, "Holder");
        var component = screen.AddComponent<UI_Friends>();
        component.Rows = rows;
        component.RowTemplate = RowTemplate;
        component.Search = search;
        component.Status = status;
        component.MBTemplate = MessageBoxContent.Template;
        component.Holder = holder;
        component.ButtonSound = MenuSounds.Click;
        // Button sounds share the player that carries the looping tune.
        component.SoundPlayer = music;
        back.Click += component.CLICK_Back;
        find.Click += component.CLICK_Find;
        yield return 1f;
    }

    /// <summary>
    /// Offsets run from the centre of a 640-wide strip. Name and detail end by 52 (-218 + 270),
    /// just short of the first button's left edge at 53 (128 - 150 / 2), so widening either needs
    /// the other moved.
    /// </summary>
    private static Element BuildRow(Element parent)
    {
        var row = parent.AddChild("PersonRow");
        var strip = RoundedBox.Create(row, "Strip", RowSize, 24, Palette.PanelBand).Element;
        var person = row.AddComponent<PersonRow>();
        person.Strip = strip;
        person.Photo = FriendRowLook.Photo(row, -270, 76);
        person.TEXT_Name = MenuLook.Label(row, "Name", "", Fonts.Small, Palette.Navy, -218, 18, bold: true, align: TextAlign.Left, fit: 270);
        person.TEXT_Detail = MenuLook.Label(row, "Detail", "", 24, Palette.MutedText, -218, -22, align: TextAlign.Left, fit: 270);
        // Runs from -310 to 310, across the picture, the texts and the buttons, so it would
        // overlap them if shown together.
        person.TEXT_Heading = MenuLook.Label(row, "Heading", "", Fonts.Small, Palette.MutedText, -310, -10, bold: true, align: TextAlign.Left, fit: 620);
        person.ButtonA = Action(row, "ButtonA", ButtonStyle.Primary, 128, 150);
        person.ButtonB = Action(row, "ButtonB", ButtonStyle.Secondary, 266, 110);
        person.ButtonA.Click += person.CLICK_A;
        person.ButtonB.Click += person.CLICK_B;
        return row;
    }

    /// <summary>
    /// The caption starts empty, and its size is set here because the button's width is fixed per
    /// row, not fitted to the words.
    /// </summary>
    private static Button Action(Element row, string name, ButtonStyle style, float x, float width)
    {
        var button = KitButton.Create(row, name, "", style, new Vector2(width, ActionHeight));
        button.Element.LocalPosition = new Vector3(x, 0, 0);
        if (KitButton.LabelOf(button.Element) is { } label)
            label.FontSize = Fonts.Sized(24);
        return button;
    }
}
