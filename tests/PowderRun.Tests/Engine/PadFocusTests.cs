/*
 * Drives the pad focus from simulated key presses on a headless host and reads back which button
 * holds it. Each test builds its buttons, runs one frame, and then sends pad keys one by one, so
 * every press depends on the focus the earlier ones left. The cases cover a dialog in front of
 * other buttons, a list that scrolls under the focus, and a list that moves its own focus and is
 * sent ordinary keys instead.
 */
using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.Hosting;
using PowderRun.Engine.Input;
using PowderRun.Engine.UI;

namespace PowderRun.Tests.Engine;

/// <summary>The gamepad's focus over a window's buttons: where it starts, how the d-pad moves it, what south does.</summary>
public sealed class PadFocusTests
{
    /// <summary>
    /// The position is that of the button's element relative to its parent, and a larger y lies
    /// further up. A click adds the button's name to the list, so one list shows both which buttons
    /// were clicked and in what order.
    /// </summary>
    private static Button AddButton(Element parent, string name, float x, float y, List<string> clicks)
    {
        var e = parent.AddChild(name);
        e.LocalPosition = new Vector3(x, y, 0);
        var button = e.AddComponent<Button>();
        button.HitSize = new Vector2(160, 80);
        button.Click += () => clicks.Add(name);
        return button;
    }

    /// <summary>
    /// Null stands for no focus at all, which the tests tell apart from a focus on some button.
    /// </summary>
    private static string? Focused(HeadlessHost h) => h.Host.PadFocus.Current?.Element.Name;

    [Fact]
    public void TheFrontDialogsButtonsTakeTheFocusStartingOnEntersAndSouthClicksTheFocusedOne()
    {
        var h = new HeadlessHost();
        var clicks = new List<string>();
        var root = h.Host.CreateRoot("Screen");
        // This button lies above Help, so an upward move would find it if the focus were not kept
        // inside the front dialog.
        AddButton(root, "Behind", 0, 400, clicks);
        var dialog = root.AddChild("Dialog");
        dialog.AddComponent<Dialog>();
        AddButton(dialog, "Cancel", -150, 0, clicks);
        AddButton(dialog, "OK", 150, 0, clicks).Element.AddComponent<KeyBinding>().Bind(Key.Enter);
        AddButton(dialog, "Help", 0, 200, clicks);
        h.Step();

        // no pad in use: no focus; the first press only shows it
        Assert.Null(Focused(h));
        h.PressKey(Key.PadLeft);
        Assert.Equal("OK", Focused(h));
        h.PressKey(Key.PadLeft);
        Assert.Equal("Cancel", Focused(h));
        h.PressKey(Key.PadUp);
        Assert.Equal("Help", Focused(h));
        // Help is the dialog's topmost button, so another press upward leaves the focus where it
        // is and does not reach Behind.
        h.PressKey(Key.PadUp);
        Assert.Equal("Help", Focused(h));

        h.PressKey(Key.PadSouth);
        Assert.Equal(["Help"], clicks);

        // a key takes the focus away; the next pad press brings it back where Enter would act
        h.PressKey(Key.M);
        Assert.Null(Focused(h));
        h.PressKey(Key.PadDown);
        Assert.Equal("OK", Focused(h));
    }

    [Fact]
    public void RowsOfAScrollingListTakeTheFocusWhileShownAndTheListScrollsAtItsEdge()
    {
        var h = new HeadlessHost();
        var clicks = new List<string>();
        var root = h.Host.CreateRoot("Screen");
        var view = root.AddChild("List").AddComponent<ScrollView>();
        view.ViewSize = new Vector2(400, 300);
        view.ContentHeight = 1000;
        view.WheelStep = 100;
        // Rows sit 100 apart from -50 downward, so the 300 high view shows Row0 to Row2 at -50,
        // -150 and -250. Row3 at -350 comes into view only after one wheel step of 100.
        for (int i = 0; i < 10; i++)
            AddButton(view.Content, "Row" + i, 0, -50 - 100 * i, clicks);
        h.Step();

        h.PressKey(Key.PadDown);
        Assert.Equal("Row0", Focused(h));
        h.PressKey(Key.PadDown);
        h.PressKey(Key.PadDown);
        Assert.Equal("Row2", Focused(h));
        // Row3 is below the view: the list scrolls, and the next press reaches it
        h.PressKey(Key.PadDown);
        Assert.Equal(100, view.Offset);
        h.PressKey(Key.PadDown);
        Assert.Equal("Row3", Focused(h));
        h.PressKey(Key.PadSouth);
        Assert.Equal(["Row3"], clicks);
    }

    [Fact]
    public void AListThatMovesItsOwnFocusKeepsUpAndDownAndSouthIsItsEnter()
    {
        var h = new HeadlessHost();
        var root = h.Host.CreateRoot("Screen");
        var view = root.AddChild("List").AddComponent<ScrollView>();
        view.OwnsFocus = true;
        AddButton(view.Content, "Row0", 0, -50, []);
        AddButton(root, "Back", -250, 500, []);
        h.Step();

        // HoldKey is used instead of PressKey so that the translated key can be read while the pad
        // button is still down.
        h.HoldKey(Key.PadDown);
        Assert.Null(Focused(h));
        Assert.True(h.Input.WasKeyPressed(Key.Down), "the list did not get Down");
        h.ReleaseKey(Key.PadDown);
        h.PressKey(Key.PadLeft);
        Assert.Equal("Back", Focused(h));
        // With Back focused, this press only gives the focus back to the list. The list must not
        // move on the same press, so Down is withheld.
        h.HoldKey(Key.PadDown);
        Assert.Null(Focused(h));
        Assert.False(h.Input.WasKeyPressed(Key.Down), "Down moved the list while it brought the focus back");
        h.ReleaseKey(Key.PadDown);
        // The list has the focus again, so south reaches it as Enter and does not click Back.
        h.HoldKey(Key.PadSouth);
        Assert.True(h.Input.WasKeyPressed(Key.Enter));
    }
}
