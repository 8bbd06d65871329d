/*
 * Makes the template from which the slope list creates its rows. Sprites and sounds are fetched
 * once, when Template is called, and the returned delegate captures them, so a new row only
 * creates elements and components. Each row ends with a UI_CourseSelectOption that holds the row's
 * texts and pictures and handles its button's click.
 */
using System.Numerics;
using PowderRun.Content.Audio;
using PowderRun.Engine;
using PowderRun.Engine.Rendering;
using PowderRun.Engine.UI;
using PowderRun.Screens;

namespace PowderRun.Content;

/// <summary>
/// One row of the slope list: state picture, slope number, gate count and friends' pictures. The
/// pictures are looked up once per list, so building 250 rows does no catalogue work per row.
/// </summary>
public static class SlopeRowContent
{
    /// <summary>
    /// Spacing between rows as well as the wheel step of the list; the select screen takes both
    /// from here.
    /// </summary>
    public const float Height = 150f;

    public static Template Template(ISpriteCatalog sprites)
    {
        var background = sprites.Get(MenuLook.Art + "row");
        var flag = sprites.Get(MenuLook.Art + "icon_flag");
        var photo = sprites.Get(MenuLook.Art + "friend_photo");
        // One array shared by the rows of this template, so changing an entry through one row
        // would change it for the others. The option component receives it as it stands, so keep
        // the order: locked, current, done, silver, gold.
        Sprite?[] icons =
        [
            sprites.Get(MenuLook.Art + "state_locked"),
            sprites.Get(MenuLook.Art + "state_current"),
            sprites.Get(MenuLook.Art + "state_done"),
            sprites.Get(MenuLook.Art + "trophy_silver"),
            sprites.Get(MenuLook.Art + "trophy_gold"),
        ];
        // Reading the sounds here means that any first-time synthesis happens while the template
        // is made, not in the middle of creating rows.
        var click = MenuSounds.Click;
        var locked = MenuSounds.Locked;

        return new Template("Slope Row", parent =>
        {
            var row = parent.AddChild("Row");
            var panel = row.AddComponent<Image>();
            panel.Sprite = background;
            var button = row.AddComponent<Button>();
            var audio = row.AddComponent<AudioPlayer>();

            var icon = Add(row, "Icon", -245, 10).AddComponent<Image>();
            var mark = Add(row, "IconMark", -245, -55).AddComponent<Text>();
            mark.FontSize = Fonts.Sized(22);
            mark.Bold = true;
            mark.Color = Palette.Navy;
            // Left-aligned at -175 with a limit of 265, the text ends by x 90, short of the flag
            // centred on 120.
            var course = Add(row, "CourseText", -175, 6).AddComponent<Text>();
            course.FontSize = Fonts.Sized(46);
            course.Bold = true;
            course.Color = Palette.Navy;
            course.Align = TextAlign.Left;
            // "Slope #250" in larger text would run into the gate flag
            course.FitWidth = 265;

            // The count and its caption are children of the flag, so moving or hiding the flag
            // takes them along.
            var flags = Add(row, "Flags", 120, 4);
            flags.AddComponent<Image>().Sprite = flag;
            var flagsText = Add(flags, "FlagsText", 34, 8).AddComponent<Text>();
            flagsText.FontSize = Fonts.Sized(40);
            flagsText.Bold = true;
            flagsText.Color = Palette.Navy;
            flagsText.Align = TextAlign.Left;
            var gates = Add(flags, "Caption", 34, -28).AddComponent<Text>();
            gates.Value = "gates";
            gates.FontSize = Fonts.Sized(22);
            gates.Color = Palette.Navy;
            gates.Align = TextAlign.Left;

            var friends = Add(row, "FriendsList", 262, 4);
            var photos = new Image?[3];
            // Steps left by 26 per picture: the slots sit at 0, -26 and -52 inside the list, or
            // 262, 236 and 210 within the row. They start with the placeholder frame, and the
            // option gets them in this right-to-left order.
            for (int i = 0; i < photos.Length; i++)
            {
                var slot = Add(friends, "Photo" + i, -i * 26, 0).AddComponent<Image>();
                slot.Sprite = photo;
                // a fetched picture takes the frame's place at the frame's size
                slot.Size = photo.Size;
                photos[i] = slot;
            }

            var option = row.AddComponent<UI_CourseSelectOption>();
            option.CourseText = course;
            option.Background = panel;
            option.FlagsText = flagsText;
            option.Icon = icon;
            option.Icons = icons;
            option.IconMark = mark;
            option.FriendsList = friends;
            option.FriendsPhotos = photos;
            option.ButtonSound = click;
            option.ButtonSoundBad = locked;
            option.Audio = audio;
            button.Click += option.CLICK_Button;
            return row;
        });
    }

    /// <summary>
    /// Creates a plain positioned child, relative to the parent's origin, without touching the
    /// sprite catalogue.
    /// </summary>
    private static Element Add(Element parent, string name, float x, float y)
    {
        var e = parent.AddChild(name);
        e.LocalPosition = new Vector3(x, y, 0);
        return e;
    }
}
