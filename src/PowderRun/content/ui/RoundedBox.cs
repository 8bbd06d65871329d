/*
 * Builds a rounded rectangle out of plain Images, for the buttons and panels of the kit. Create
 * works out the geometry once and adds the pieces through Band and Corner, which also record them
 * in a list. The Color setter walks that list to recolour the whole box. The shape is fixed after
 * Create, so another size needs a new box.
 */
using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.UI;

namespace PowderRun.Content.UI;

/// <summary>
/// A flat rectangle with round corners at any size: three bands and four turned quarter discs that do not
/// overlap, so the box fades evenly under an opacity group. Its colour can be changed as a whole.
/// </summary>
public sealed class RoundedBox : Component
{
    private readonly List<Image> _pieces = new(7);
    private Rgba _color = Rgba.White;

    public Vector2 Size { get; private set; }

    public Rgba Color
    {
        get => _color;
        set
        {
            // ButtonFeedback may assign a colour that is already set; stopping here spares the
            // walk over the pieces.
            if (_color == value)
                return;
            _color = value;
            for (int i = 0; i < _pieces.Count; i++)
                _pieces[i].Color = value;
        }
    }

    /// <summary>Builds a box centred on a new child of <paramref name="parent"/>.</summary>
    public static RoundedBox Create(Element parent, string name, Vector2 size, float radius, Rgba color)
    {
        var element = parent.AddChild(name);
        var box = element.AddComponent<RoundedBox>();
        box.Size = size;
        // Set on the field before any piece exists, because Band and Corner read it as they build.
        box._color = color;
        // At most half the shorter side, so opposite corners cannot overlap: 300 by 104 with
        // radius 80 gets 52. A negative size makes Clamp throw.
        float r = Math.Clamp(radius, 0f, MathF.Min(size.X, size.Y) / 2f);
        float halfW = size.X / 2f;
        float halfH = size.Y / 2f;

        // Full width, between the corner rows. For 300 by 104 with radius 36 it is 300 by 32, and
        // the top and bottom bands are 228 by 36.
        box.Band(element, "Middle", new Vector2(size.X, size.Y - 2 * r), Vector2.Zero);
        if (r > 0f)
        {
            box.Band(element, "Top", new Vector2(size.X - 2 * r, r), new Vector2(0, halfH - r / 2));
            box.Band(element, "Bottom", new Vector2(size.X - 2 * r, r), new Vector2(0, -halfH + r / 2));
            var corner = Art.TryGet(element, "ui/corner");
            // One picture, unturned at the top right, serves all four corners in quarter turns.
            // Positions are centres, hence r / 2: here (132, 34).
            box.Corner(element, "TopRight", corner, r, new Vector2(halfW - r / 2, halfH - r / 2), 0);
            box.Corner(element, "TopLeft", corner, r, new Vector2(-halfW + r / 2, halfH - r / 2), 90);
            box.Corner(element, "BottomLeft", corner, r, new Vector2(-halfW + r / 2, -halfH + r / 2), 180);
            box.Corner(element, "BottomRight", corner, r, new Vector2(halfW - r / 2, -halfH + r / 2), 270);
        }
        return box;
    }

    private void Band(Element parent, string name, Vector2 size, Vector2 at)
    {
        // Skips bands that vanish, such as the middle one when the radius is half the height, so
        // there may be fewer than seven pieces.
        if (size.X <= 0 || size.Y <= 0)
            return;
        var e = parent.AddChild(name);
        e.LocalPosition = new Vector3(at, 0);
        var image = e.AddComponent<Image>();
        image.Size = size;
        image.Color = _color;
        _pieces.Add(image);
    }

    private void Corner(Element parent, string name, Engine.Rendering.Sprite? sprite, float r, Vector2 at, float degrees)
    {
        var e = parent.AddChild(name);
        e.LocalPosition = new Vector3(at, 0);
        e.LocalEulerAngles = new Vector3(0, 0, degrees);
        var image = e.AddComponent<Image>();
        image.Sprite = sprite;
        image.Size = new Vector2(r, r);
        image.Color = _color;
        _pieces.Add(image);
    }
}
