using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.UI;

namespace PowderRun.Content.UI;

/// <summary>
/// Lines up the shown buttons among its children (or among <see cref="Members"/>, when given, which may sit
/// anywhere under one parent) side by side, centred, with a gap between them.
/// </summary>
public sealed class ButtonRow : Component
{
    public float Gap = 36f;

    /// <summary>The buttons to line up in place of the element's children.</summary>
    public Element[]? Members;

    private int _shownMask = -1;

    protected override void Start() => Arrange();

    protected override void Update(in FrameTime time)
    {
        if (ShownMask() != _shownMask)
            Arrange();
    }

    /// <summary>Places the shown children now (hidden ones keep their places).</summary>
    public void Arrange()
    {
        _shownMask = ShownMask();
        IReadOnlyList<Element> children = Members ?? Element.Children;
        float total = 0f;
        int shown = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (!children[i].ActiveSelf)
                continue;
            total += WidthOf(children[i]);
            shown++;
        }
        if (shown == 0)
            return;
        total += Gap * (shown - 1);
        float x = -total / 2f;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveSelf)
                continue;
            float w = WidthOf(c);
            c.LocalPosition = c.LocalPosition with { X = x + w / 2f };
            x += w + Gap;
        }
    }

    // One bit per child (the first 31), set while it is shown.
    private int ShownMask()
    {
        IReadOnlyList<Element> children = Members ?? Element.Children;
        int mask = 0;
        for (int i = 0; i < children.Count && i < 31; i++)
        {
            if (children[i].ActiveSelf)
                mask |= 1 << i;
        }
        return mask;
    }

    private static float WidthOf(Element e) =>
        e.GetComponent<Button>()?.HitSize.X ?? e.GetComponent<Image>()?.Size.X ?? 0f;
}
