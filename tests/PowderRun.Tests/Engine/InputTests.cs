/*
 * Checks how pointer and key input reaches buttons in a headless host: event order, hit testing
 * through overlap, covers and transforms, and key bindings. SetPointer and SetKey report changes
 * that take effect in the next Step, so several calls before one Step stand for input that arrives
 * between two frames. Buttons made by AddButton write their events to _events, and the tests
 * compare that list. Every test case gets its own host and list.
 */
using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.Hosting;
using PowderRun.Engine.Input;
using PowderRun.Engine.UI;

namespace PowderRun.Tests.Engine;

public class InputTests
{
    private readonly HeadlessHost _h = new();
    private readonly List<string> _events = [];

    private readonly Element _root;

    public InputTests() => _root = _h.Host.CreateRoot("top");

    private Element Root => _root;

    /// <summary>
    /// Adds a square button centred on a position local to its parent; at the default size it
    /// reaches 50 to each side. Later siblings lie on top of earlier ones, so the order of calls
    /// matters in the overlap tests.
    /// </summary>
    private Button AddButton(Element parent, string name, Vector2 at, float size = 100)
    {
        var e = parent.AddChild(name);
        e.LocalPosition = new Vector3(at, 0);
        e.AddComponent<Image>().Size = new Vector2(size, size);
        var b = e.AddComponent<Button>();
        b.Press += () => _events.Add($"{name}.Press");
        b.Release += () => _events.Add($"{name}.Release");
        b.Click += () => _events.Add($"{name}.Click");
        return b;
    }

    [Fact]
    public void AClickFiresPressReleaseAndClickInOrder()
    {
        var b = AddButton(Root, "ok", Vector2.Zero);
        Assert.True(_h.Click(b));
        Assert.Equal(["ok.Press", "ok.Release", "ok.Click"], _events);
    }

    [Fact]
    public void APressAndReleaseBetweenTwoFramesIsStillAClick()
    {
        AddButton(Root, "ok", Vector2.Zero);
        // Both changes come before the step. Looking just at the final pointer state would miss
        // the click.
        _h.Input.SetPointer(Vector2.Zero, true);
        _h.Input.SetPointer(Vector2.Zero, false);
        _h.Step();
        Assert.Equal(["ok.Press", "ok.Release", "ok.Click"], _events);
        _h.Step();
        // The count stays at three, so the press is not played again in the next frame.
        Assert.Equal(3, _events.Count);
    }

    [Fact]
    public void AReleaseThenPressBetweenTwoFramesEndsTheOldPressBeforeTheNewOne()
    {
        AddButton(Root, "first", Vector2.Zero);
        AddButton(Root, "second", new Vector2(300, 0));
        _h.Input.SetPointer(Vector2.Zero, true);
        _h.Step();
        // Three events must come out of one frame in order: the release and click of the first
        // button, judged at its own position, and then the press of the second.
        _h.Input.SetPointer(Vector2.Zero, false);
        _h.Input.SetPointer(new Vector2(300, 0), true);
        _h.Step();
        _h.Input.SetPointer(new Vector2(300, 0), false);
        _h.Step();
        Assert.Equal(["first.Press", "first.Release", "first.Click", "second.Press", "second.Release", "second.Click"], _events);
    }

    [Fact]
    public void ReleasingAwayFromTheButtonReleasesWithoutAClick()
    {
        AddButton(Root, "ok", Vector2.Zero);
        _h.Input.SetPointer(Vector2.Zero, true);
        _h.Step();
        // The point (300, 300) is far outside the button's 50 to each side. The held button still
        // gets its Release, so code that reacts to holding can stop.
        _h.Input.SetPointer(new Vector2(300, 300), true);
        _h.Step();
        _h.Input.SetPointer(new Vector2(300, 300), false);
        _h.Step();
        Assert.Equal(["ok.Press", "ok.Release"], _events);
    }

    [Fact]
    public void TheTopmostOfOverlappingButtonsTakesTheClick()
    {
        AddButton(Root, "below", Vector2.Zero);
        AddButton(Root, "above", new Vector2(20, 0));
        // At x = 10 the point is inside both, as the lower button spans -50 to 50 and the upper
        // one -30 to 70.
        _h.Tap(new Vector2(10, 0));
        Assert.Equal(["above.Press", "above.Release", "above.Click"], _events);
        _events.Clear();
        // Outside the top one, the lower one is hit.
        _h.Tap(new Vector2(-45, 0));
        Assert.Equal(["below.Press", "below.Release", "below.Click"], _events);
    }

    [Fact]
    public void AChildDrawsAboveItsParentSoItIsHitFirst()
    {
        // The parent is 200 wide and the child 50, so the centre lies in both.
        var parent = AddButton(Root, "parent", Vector2.Zero, 200);
        AddButton(parent.Element, "child", Vector2.Zero, 50);
        _h.Tap(Vector2.Zero);
        Assert.Equal(["child.Press", "child.Release", "child.Click"], _events);
    }

    /// <summary>
    /// What is laid over the button in the cover test. An inactive button, a plain image or a group
    /// that passes input lets the tap through; a button that is not interactable still swallows it.
    /// </summary>
    public enum Cover { None, InactiveTopButton, NotInteractableTopButton, RaycastImage, PlainImage, GroupPassingInput, GroupBlockingInput }

    [Theory]
    [InlineData(Cover.None, "below")]
    [InlineData(Cover.InactiveTopButton, "below")]
    [InlineData(Cover.NotInteractableTopButton, "")]
    [InlineData(Cover.RaycastImage, "")]
    [InlineData(Cover.PlainImage, "below")]
    [InlineData(Cover.GroupPassingInput, "below")]
    [InlineData(Cover.GroupBlockingInput, "")]
    public void WhatCoversAButtonDecidesWhetherItIsHit(Cover cover, string clicked)
    {
        AddButton(Root, "below", Vector2.Zero);
        switch (cover)
        {
            case Cover.InactiveTopButton:
                AddButton(Root, "top", Vector2.Zero).Element.SetActive(false);
                break;
            case Cover.NotInteractableTopButton:
                AddButton(Root, "top", Vector2.Zero).Interactable = false;
                break;
            case Cover.RaycastImage:
            case Cover.PlainImage:
                var img = Root.AddChild("cover").AddComponent<Image>();
                img.Size = new Vector2(400, 400);
                // The two image cases differ in this flag alone: an image stops a tap when it is a
                // raycast target.
                img.RaycastTarget = cover == Cover.RaycastImage;
                break;
            case Cover.GroupPassingInput:
            case Cover.GroupBlockingInput:
                var panel = Root.AddChild("panel");
                var group = panel.AddComponent<OpacityGroup>();
                // The shade inside the group is a raycast target in both cases, so the group's
                // setting decides whether it stops the tap.
                group.BlocksInput = cover == Cover.GroupBlockingInput;
                var cover2 = panel.AddChild("shade").AddComponent<Image>();
                cover2.Size = new Vector2(400, 400);
                cover2.RaycastTarget = true;
                break;
        }
        _h.Tap(Vector2.Zero);
        // Cuts the six characters of ".Click" to leave the button's name.
        var clicks = _events.Where(e => e.EndsWith(".Click", StringComparison.Ordinal)).Select(e => e[..^6]);
        Assert.Equal(clicked == "" ? [] : [clicked], clicks);
    }

    [Fact]
    public void TheHeadlessClickGoesThroughRealHitTesting()
    {
        var b = AddButton(Root, "ok", new Vector2(100, -200));
        Assert.True(_h.Click(b));
        var shade = Root.AddChild("shade").AddComponent<Image>();
        shade.Size = new Vector2(720, 1280);
        shade.RaycastTarget = true;
        // The shade covers 360 to each side and 640 up and down, which takes in (100, -200). Click
        // reports false, and the list still holds just the three events of the first click.
        Assert.False(_h.Click(b));
        Assert.Equal(["ok.Press", "ok.Release", "ok.Click"], _events);
    }

    [Fact]
    public void HitTestingFollowsRotationAndScale()
    {
        var b = AddButton(Root, "bar", new Vector2(100, 0));
        // HitSize replaces the image's 100 by 100 as the area that takes input.
        b.HitSize = new Vector2(200, 20);
        b.Element.LocalEulerAngles = new Vector3(0, 0, 90);
        b.Element.LocalScale = new Vector3(2, 1, 1);
        // Rotated a quarter turn and doubled along its length: it now spans y from -200 to 200 at x = 100.
        _h.Tap(new Vector2(100, 180));
        // This point would be inside the bar if it were not turned; now it is outside, as the bar
        // is 20 thick around x = 100.
        _h.Tap(new Vector2(180, 0));
        Assert.Equal(["bar.Press", "bar.Release", "bar.Click"], _events);
    }

    [Fact]
    public void AButtonHiddenWhileHeldIsReleasedWithoutAClick()
    {
        var b = AddButton(Root, "ok", Vector2.Zero);
        _h.Input.SetPointer(Vector2.Zero, true);
        _h.Step();
        // Hidden before the pointer goes up, so the button must be released although it can no
        // longer be hit.
        b.Element.SetActive(false);
        _h.Input.SetPointer(Vector2.Zero, false);
        _h.Step();
        Assert.Equal(["ok.Press", "ok.Release"], _events);
    }

    [Fact]
    public void AClickHandlerThatThrowsIsLoggedWhenErrorsAreCaught()
    {
        // With this set, an exception from a handler goes to the log and the frame goes on.
        _h.Host.CatchExceptions = true;
        var b = AddButton(Root, "ok", Vector2.Zero);
        b.Click += () => throw new InvalidOperationException("handler broke");
        _h.Click(b);
        _h.Step();
        Assert.Contains(_h.Log!.Errors, e => e.Contains("handler broke"));
    }

    [Fact]
    public void KeysPressReleaseAndClickTheBoundButton()
    {
        var b = AddButton(Root, "jump", Vector2.Zero);
        b.Element.AddComponent<KeyBinding>().Bind(Key.Space, Key.Up);
        _h.HoldKey(Key.Space);
        // No Step is needed here, as HoldKey and ReleaseKey run the frame themselves.
        Assert.Equal(["jump.Press"], _events);
        _h.ReleaseKey(Key.Space);
        Assert.Equal(["jump.Press", "jump.Release", "jump.Click"], _events);
        _events.Clear();
        // Either of the bound keys gives the full press, release and click; Enter, which is not
        // bound, gives nothing.
        _h.PressKey(Key.Up);
        Assert.Equal(["jump.Press", "jump.Release", "jump.Click"], _events);
        _events.Clear();
        _h.PressKey(Key.Enter);
        Assert.Empty(_events);
    }

    [Fact]
    public void TheFrontDialogTakesASharedKey()
    {
        var back = AddButton(Root, "screenBack", new Vector2(-200, 0));
        back.Element.AddComponent<KeyBinding>().Bind(Key.Escape);
        // The dialog is added after the screen's button and so lies in front of it. While it is
        // active it takes Escape alone; once hidden, the key goes back to the button behind.
        var dialog = Root.AddChild("dialog");
        var close = AddButton(dialog, "dialogClose", new Vector2(200, 0));
        close.Element.AddComponent<KeyBinding>().Bind(Key.Escape);
        _h.PressKey(Key.Escape);
        Assert.Equal(["dialogClose.Press", "dialogClose.Release", "dialogClose.Click"], _events);
        _events.Clear();
        dialog.SetActive(false);
        _h.PressKey(Key.Escape);
        Assert.Equal(["screenBack.Press", "screenBack.Release", "screenBack.Click"], _events);
    }

    [Fact]
    public void AKeyOnANonInteractableButtonDoesNothing()
    {
        var b = AddButton(Root, "jump", Vector2.Zero);
        b.Element.AddComponent<KeyBinding>().Bind(Key.Space);
        // The binding stays in place but follows the button's state, so not even Press is fired.
        b.Interactable = false;
        _h.PressKey(Key.Space);
        Assert.Empty(_events);
    }

    [Fact]
    public void ATapBetweenTwoFramesIsStillSeen()
    {
        _h.Input.SetKey(Key.A, true);
        _h.Input.SetKey(Key.A, false);
        _h.Step();
        // Pressed and released are both true in one frame while the key is not down, so code that
        // reads IsKeyDown alone would miss the tap.
        Assert.True(_h.Input.WasKeyPressed(Key.A));
        Assert.True(_h.Input.WasKeyReleased(Key.A));
        Assert.False(_h.Input.IsKeyDown(Key.A));
        _h.Step();
        // The pressed flag lasts for one frame and is gone after the next step.
        Assert.False(_h.Input.WasKeyPressed(Key.A));
    }

    [Fact]
    public void PointerPressAndReleaseLastOneFrameEach()
    {
        var seen = new List<string>();
        _h.Input.SetPointer(new Vector2(5, 5), true);
        _h.Step();
        // The columns are pressed, down and released. Down stays true through the second frame,
        // while pressed is true in the first and released in the third.
        seen.Add($"{_h.Input.PointerPressed} {_h.Input.PointerDown} {_h.Input.PointerReleased}");
        _h.Step();
        seen.Add($"{_h.Input.PointerPressed} {_h.Input.PointerDown} {_h.Input.PointerReleased}");
        _h.Input.SetPointer(new Vector2(5, 5), false);
        _h.Step();
        seen.Add($"{_h.Input.PointerPressed} {_h.Input.PointerDown} {_h.Input.PointerReleased}");
        Assert.Equal(["True True False", "False True False", "False False True"], seen);
    }
}
