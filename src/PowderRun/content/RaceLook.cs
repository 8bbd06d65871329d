/*
 * Gives the race content its colours and a few builders that each add a named child to a parent,
 * place it relative to that parent and return the new component for the caller to adjust or wire
 * up. IconButton builds on Picture, and Picture gets its image through Sprite. Sprite reads the
 * current GameHost, so the host and its services must be in place before pictures are built.
 */
using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.Rendering;
using PowderRun.Engine.UI;

namespace PowderRun.Content;

/// <summary>The race screen's look: its colours, text sizes and the small builders its content uses.</summary>
public static class RaceLook
{
    public static readonly Rgba Snow = Rgba.FromHex("#f4f8fc");
    /// <summary>
    /// Reads the palette at each use, while the two colours beside it are parsed once, when the
    /// class is initialised.
    /// </summary>
    public static Rgba Navy => Palette.Navy;
    public static readonly Rgba PaleBlue = Rgba.FromHex("#dbe8f5");

    public const float SmallText = 20f;

    public static Sprite Sprite(string name) => GameHost.Current.Services.Sprites.Get(name);

    public static Image Picture(Element parent, string name, string sprite, float x, float y, Vector2? pivot = null)
    {
        var element = parent.AddChild(name);
        element.LocalPosition = new Vector3(x, y, 0);
        var image = element.AddComponent<Image>();
        image.Sprite = Sprite(sprite);
        image.Size = image.Sprite.Size;
        // Without a pivot the picture is centred on x, y; map pieces pass their own so that x, y
        // means a corner or the top edge.
        image.Pivot = pivot ?? RaceLayout.Centre;
        return image;
    }

    public static Image Block(Element parent, string name, Rgba color, Vector2 size, float x = 0, float y = 0)
    {
        var element = parent.AddChild(name);
        element.LocalPosition = new Vector3(x, y, 0);
        var image = element.AddComponent<Image>();
        image.Color = color;
        image.Size = size;
        return image;
    }

    public static Text Label(Element parent, string name, string value, float x, float y, float size, Rgba color,
        TextAlign align = TextAlign.Center, bool bold = true, Vector2 box = default)
    {
        var element = parent.AddChild(name);
        element.LocalPosition = new Vector3(x, y, 0);
        var text = element.AddComponent<Text>();
        text.Value = value;
        // The size asked for goes through Fonts.Sized, so set text sizes here and not on the
        // returned text, or that step is missed.
        text.FontSize = Fonts.Sized(size);
        text.Color = color;
        text.Align = align;
        text.Bold = bold;
        text.Box = box;
        return text;
    }

    /// <summary>A picture button: the sprite is the whole button.</summary>
    public static Button IconButton(Element parent, string name, string sprite, float x, float y)
    {
        var image = Picture(parent, name, sprite, x, y);
        // Picture leaves this unset, and a button needs its image to take part in hit testing to
        // receive presses.
        image.RaycastTarget = true;
        return image.Element.AddComponent<Button>();
    }
}
