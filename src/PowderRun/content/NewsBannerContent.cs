/*
 * Builds the news banner under a root of its own on the host, then hands the box and label to the
 * NewsBanner component, whose text starts empty.
 */
using System.Numerics;
using PowderRun.Content.UI;
using PowderRun.Engine;
using PowderRun.Screens;

namespace PowderRun.Content;

/// <summary>The notice band of the live news, across the top of every screen.</summary>
public static class NewsBannerContent
{
    private static readonly Vector2 Size = new(660, 96);

    public static NewsBanner Create(GameHost host)
    {
        var root = host.CreateRoot("News Banner");
        root.LocalPosition = new Vector3(0, 470, 0);
        var box = root.AddChild("Box");
        // Siblings draw in the order they are added, so the shadow comes before the face; it is 6
        // units larger and 8 lower.
        RoundedBox.Create(box, "Shadow", Size + new Vector2(6, 6), 30, Palette.PanelShadow).Element.LocalPosition = new Vector3(0, -8, 0);
        RoundedBox.Create(box, "Face", Size, 28, Palette.NavyDeep);
        var label = MenuLook.Label(box, "Text", "", Fonts.Small, Palette.White, 0, 2, bold: true, fit: Size.X - 40);
        var banner = root.AddComponent<NewsBanner>();
        banner.Box = box;
        banner.Label = label;
        return banner;
    }
}
