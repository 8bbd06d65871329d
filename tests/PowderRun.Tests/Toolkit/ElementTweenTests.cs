/*
 * Checks how a tween bound to an element treats a hidden one. A tween takes the element's Image or
 * Text as its Visual; while that is hidden, time passes but values are held, unless ForceUpdate is
 * set.
 */
using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.UI;
using ZEMGS;

namespace PowderRun.Tests.Toolkit;

public class ElementTweenTests
{
    private readonly ToolkitHost _h = new();

    [Fact]
    public void AnElementTweenStandsStillWhileItsPictureIsHidden()
    {
        var e = _h.Screen.AddChild("Picture");
        var image = e.AddComponent<Image>();
        var values = new List<float>();
        var t = e.Tween(null, 0f, 1f, 1f, null, tw => values.Add(tw.CurrentValue));
        Assert.Same(e, t.Element);
        Assert.Same(image, t.Visual);

        e.SetActive(false);
        _h.Step(0.25f, 2);
        // The single 0 was reported when the tween was created, before the element was hidden.
        Assert.Equal([0f], values);

        e.SetActive(true);
        _h.Step(0.25f);
        // The time ran on while hidden; only the values stood still.
        Assert.Equal([0f, 0.75f], values);
    }

    [Fact]
    public void ForceUpdateKeepsAHiddenElementTweenMoving()
    {
        var e = _h.Screen.AddChild("Label");
        e.AddComponent<Text>();
        var t = e.Tween(null, Vector3.Zero, Vector3.One, 1f, null, tw => e.LocalScale = tw.CurrentValue);
        t.ForceUpdate = true;
        e.SetActive(false);
        _h.Step(0.25f, 2);
        // Two steps of 0.25 s are half of the 1 s tween, although the label is hidden.
        Assert.Equal(new Vector3(0.5f), e.LocalScale);
    }

    [Fact]
    public void AnElementWithoutADrawablePartIsNeverHeldBack()
    {
        var e = _h.Screen.AddChild("Group");
        var t = e.Tween(null, 0f, 2f, 1f, null, null);
        Assert.Null(t.Visual);
        e.SetActive(false);
        _h.Step(0.25f, 2);
        // Half of the way from 0 to 2, as there is no Visual to hold it back.
        Assert.Equal(1f, t.CurrentValue);
    }
}
