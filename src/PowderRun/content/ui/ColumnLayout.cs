using PowderRun.Engine;
using PowderRun.Engine.UI;

namespace PowderRun.Content.UI;

/// <summary>
/// Stacks the shown children of its element from the top down, one <see cref="RowHeight"/> apart, every
/// frame, so rows that come and go close up; inside a scroll view's content it also sets the content's height.
/// </summary>
public sealed class ColumnLayout : Component
{
    public float RowHeight = 80f;
    public ScrollView? View;

    protected override void Update(in FrameTime time) => Arrange();

    public void Arrange()
    {
        var children = Element.Children;
        int index = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsRemoved)
                continue;
            child.LocalPosition = child.LocalPosition with { X = 0, Y = -RowHeight * (index + 0.5f) };
            index++;
        }
        if (View is not null)
            View.ContentHeight = RowHeight * index;
    }
}
