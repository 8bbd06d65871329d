using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.UI;

namespace PowderRun.Content.UI;

/// <summary>The kit's text styles: a bold navy title and a wrapped body text.</summary>
public static class Labels
{
    public static Text Title(Element parent, string name, string value, float fontSize = Fonts.Heading)
    {
        var text = parent.AddChild(name).AddComponent<Text>();
        text.Value = value;
        text.FontSize = Fonts.Sized(fontSize);
        text.Bold = true;
        text.Color = Palette.Navy;
        text.Align = TextAlign.Center;
        return text;
    }

    /// <summary>Body text wrapped in a box of the given size, centred on the element.</summary>
    public static Text Body(Element parent, string name, string value, Vector2 box, float fontSize = Fonts.Body)
    {
        var text = parent.AddChild(name).AddComponent<Text>();
        text.Value = value;
        text.FontSize = Fonts.Sized(fontSize);
        text.Color = Palette.BodyText;
        text.Align = TextAlign.Center;
        text.Box = box;
        return text;
    }
}
