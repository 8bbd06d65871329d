using System.Numerics;
using PowderRun.Content.UI;
using PowderRun.Engine;
using PowderRun.Engine.UI;

namespace PowderRun.Content;

/// <summary>The look shared by the rows that show a person: a pale rounded strip, a round picture and a first name.</summary>
public static class FriendRowLook
{
    public const float PhotoSize = 64f;

    /// <summary>A row element carrying its strip.</summary>
    public static Element Strip(Element parent, string name, Vector2 size, Rgba? color = null)
    {
        var row = parent.AddChild(name);
        RoundedBox.Create(row, "Strip", size, 24, color ?? Palette.PanelBand);
        return row;
    }

    /// <summary>The person's picture, centred at <paramref name="x"/>; the placeholder face until the picture comes.</summary>
    public static Image Photo(Element row, float x, float size = PhotoSize)
    {
        var photo = MenuLook.Picture(row, "Photo", "friend_photo", x, 0);
        photo.Size = new Vector2(size, size);
        return photo;
    }

    /// <summary>A one-line label starting at <paramref name="x"/>.</summary>
    public static Text Left(Element row, string name, string value, float x, float size = Fonts.Small, bool bold = true) =>
        MenuLook.Label(row, name, value, size, Palette.Navy, x, 0, bold, TextAlign.Left);

    /// <summary>A one-line label ending at <paramref name="x"/>.</summary>
    public static Text Right(Element row, string name, string value, float x, float size = Fonts.Small, bool bold = true) =>
        MenuLook.Label(row, name, value, size, Palette.Navy, x, 0, bold, TextAlign.Right);
}
