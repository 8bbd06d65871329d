using System.Numerics;
using PowderRun.Engine;

namespace PowderRun.Content.UI;

/// <summary>The rounded window panel every dialog sits on: a soft shadow, a pale edge and a white face.</summary>
public static class Panel
{
    public const float Radius = 44f;
    public const float Edge = 6f;
    public const float ShadowDrop = 14f;

    /// <summary>Makes the panel element; its contents go on it as children, centred on its origin.</summary>
    public static Element Create(Element parent, string name, Vector2 size)
    {
        var panel = parent.AddChild(name);
        RoundedBox.Create(panel, "Shadow", size + new Vector2(8, 8), Radius + 4, Palette.PanelShadow)
            .Element.LocalPosition = new Vector3(0, -ShadowDrop, 0);
        RoundedBox.Create(panel, "Edge", size, Radius, Palette.PanelEdge);
        RoundedBox.Create(panel, "Face", size - new Vector2(2 * Edge, 2 * Edge), Radius - Edge, Palette.PanelFill);
        return panel;
    }

    /// <summary>A pale band across the top of a panel, behind its title.</summary>
    public static RoundedBox Band(Element panel, Vector2 panelSize, float height)
    {
        var band = RoundedBox.Create(panel, "Band", new Vector2(panelSize.X - 2 * Edge - 24, height), 28, Palette.PanelBand);
        band.Element.LocalPosition = new Vector3(0, panelSize.Y / 2 - Edge - 12 - height / 2, 0);
        return band;
    }
}
