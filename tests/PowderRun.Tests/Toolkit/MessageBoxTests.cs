/*
 * Drives MessageBox and WindowTransition through a headless host, from opening to answer and
 * removal. Show builds a box from the template; opening and closing each take 0.5 s, so most tests
 * step two frames of 0.25 s before they press anything. A button, a key or End starts the closing,
 * and the callback gets its number, 1 for OK and 0 for Cancel, only when the closing has run out.
 * Tests collect these numbers in _answers, so an empty list means that nothing has been reported
 * yet.
 */
using System.Numerics;
using PowderRun.Content;
using PowderRun.Engine;
using PowderRun.Engine.Audio;
using PowderRun.Engine.Input;
using PowderRun.Engine.UI;
using PowderRun.Toolkit;
using ZEMGS;

namespace PowderRun.Tests.Toolkit;

public class MessageBoxTests
{
    private readonly ToolkitHost _h = new();
    private readonly List<int> _answers = [];

    /// <summary>
    /// A null finished is replaced by _answers.Add, so a box without a callback has to be made
    /// through MessageBox.Show directly. An empty cancel text makes a one-button box.
    /// </summary>
    private MessageBox Show(string ok = "OK", string cancel = "Cancel", DONE_MessageBox? finished = null, Element? holder = null) =>
        MessageBox.Show(MessageBoxContent.Template, holder ?? _h.Screen, "Out of tries", "Wait for the next try?", finished ?? _answers.Add, ok, cancel);

    private static Button ButtonOf(Element e) => e.GetComponent<Button>()!;

    private static float Alpha(MessageBox box) => box.Element.GetComponent<OpacityGroup>()!.Alpha;

    [Fact]
    public void OpenFillsTheBoxAndShowsNothingBeforeTheAnimation()
    {
        var box = Show("Yes", "No");
        Assert.Equal("Out of tries", box.Title!.Value);
        Assert.Equal("Wait for the next try?", box.Message!.Value);
        Assert.Equal("Yes", box.OKButton!.GetComponentInChildren<Text>()!.Value);
        Assert.Equal("No", box.CancelButton!.GetComponentInChildren<Text>()!.Value);
        // The start values are set while opening, before any frame has run, so the box cannot
        // flash up at full size.
        Assert.Equal(0f, Alpha(box));
        Assert.Equal(Vector3.Zero, box.Window!.LocalScale);
        Assert.Equal(-WindowTransition.OffscreenX, box.Window.LocalPosition.X);
    }

    [Fact]
    public void AScreenWithoutATemplateOrHolderGetsCancelAtOnceAndNoBox()
    {
        // With no box to press, the callback gets 0 during the call itself, so a caller waiting
        // for an answer is not left hanging. The two calls account for the two zeros below.
        Assert.Null(MessageBox.OpenMessageBox(null, _h.Screen, "Daily Bonus", "Two tries.", _answers.Add, "OK", ""));
        Assert.Null(MessageBox.OpenMessageBox(MessageBoxContent.Template, null, "Daily Bonus", "Two tries.", _answers.Add, "OK", ""));
        Assert.Equal([0, 0], _answers);
        var box = MessageBox.OpenMessageBox(MessageBoxContent.Template, _h.Screen, "Daily Bonus", "Two tries.", _answers.Add, "OK", "");
        Assert.Equal("Daily Bonus", box!.Title!.Value);
    }

    [Fact]
    public void AOneButtonBoxReportsOkHalfASecondAfterThePressThenGoes()
    {
        var box = Show(cancel: "");
        Assert.False(box.CancelButton!.ActiveSelf);
        Assert.True(box.OKButton!.ActiveSelf);
        _h.Step(0.25f, 2);

        Assert.True(_h.Headless.Click(ButtonOf(box.OKButton)));
        Assert.Empty(_answers);
        // The click's second frame began the closing and ran 1/60 s of it.
        _h.Step(0.2f);
        _h.Step(0.25f);
        Assert.Empty(_answers);
        // Takes the closing from about 0.467 s to 0.517 s, past its end at 0.5 s.
        _h.Step(0.05f);
        Assert.Equal([1], _answers);
        _h.Step(0.01f);
        Assert.True(box.Element.IsRemoved);
        Assert.Null(_h.Screen.Find("MessageBox"));
    }

    [Fact]
    public void WithoutACallbackAPressStillClosesAndRemovesTheBox()
    {
        var box = MessageBox.Show(MessageBoxContent.Template, _h.Screen, "t", "m", null, "OK", "Cancel");
        _h.Step(0.25f, 2);
        _h.Headless.Click(ButtonOf(box.CancelButton!));
        _h.Step(0.25f, 3);
        Assert.True(box.Element.IsRemoved);
    }

    [Fact]
    public void HalfwayThroughTheOpeningEverythingIsHalfway()
    {
        var box = Show();
        box.Window!.LocalPosition = new Vector3(100, 40, 0);
        // Reopening replaces the first opening and takes the position just set as the placed one.
        box.Open("t", "m", null, "OK", "Cancel");
        _h.Step(0.125f, 2);
        // At 0.25 s of 0.5 s, opacity and scale are 0.5 and half of the full turn is left. X is
        // halfway from -1300 to the placed 100, which is -600, while Y keeps its placed value
        // throughout.
        Assert.Equal(0.5f, Alpha(box), 5);
        Assert.Equal(new Vector3(0.5f), box.Window.LocalScale);
        Assert.Equal(180f, box.Window.LocalEulerAngles.Z, 3);
        Assert.Equal((-1300f + 100f) / 2f, box.Window.LocalPosition.X, 3);
        Assert.Equal(40f, box.Window.LocalPosition.Y);
    }

    [Fact]
    public void TheOpeningEndsExactlyUprightAndInPlaceWhateverTheFrames()
    {
        var holder = _h.Screen.AddChild("Holder");
        holder.LocalEulerAngles = new Vector3(0, 0, 30);
        var box = Show(holder: holder);
        // Eight frames make 0.56 s, overshooting the end at 0.5 s; the final values must still be
        // exact.
        _h.Step(0.07f, 8);
        Assert.Equal(1f, Alpha(box));
        Assert.Equal(Vector3.One, box.Window!.LocalScale);
        Assert.Equal(Vector3.Zero, box.Window.LocalPosition);
        // Upright on screen: the window undoes its holder's turn.
        Assert.Equal(-30f, box.Window.LocalEulerAngles.Z);
    }

    [Fact]
    public void TheClosingSlidesOffToTheRight()
    {
        var box = Show();
        _h.Step(0.25f, 2);
        box.End(0);
        _h.Step(0.125f, 2);
        Assert.Equal(0.5f, Alpha(box), 5);
        // The window leaves on the side opposite to where it came in: from 0 towards +1300, so 650
        // at half time.
        Assert.Equal(WindowTransition.OffscreenX / 2f, box.Window!.LocalPosition.X, 3);
        Assert.Empty(_answers);
        _h.Step(0.125f, 2);
        Assert.Equal([0], _answers);
        Assert.Equal(WindowTransition.OffscreenX, box.Window.LocalPosition.X);
    }

    [Fact]
    public void EachOpeningAndClosingDrawsItsOwnKey()
    {
        // The scripted numbers become the ends of the tween keys. A tween started under a key
        // already in use replaces the earlier one, so separate keys let two windows move at once.
        var random = new ScriptedRandom(7, 512, 0);
        _h.Host.Services.Random = random;
        var first = WindowTransition.Open(_h.Screen.AddChild("D1"), _h.Screen.AddChild("W1"));
        var second = WindowTransition.Open(_h.Screen.AddChild("D2"), _h.Screen.AddChild("W2"));
        var closing = WindowTransition.Close(_h.Screen.AddChild("D3"), _h.Screen.AddChild("W3"));
        Assert.Equal(["BWinFadeIn7", "BWinFadeIn512", "BWinFadeOut0"], [first.Key, second.Key, closing.Key]);
        Assert.All(random.Asked, r => Assert.Equal((0, 1000), r));
        Assert.True(first.IsRunning);
        Assert.True(second.IsRunning);
    }

    [Fact]
    public void TwoBoxesAnimateIndependently()
    {
        // Scripted so that the two boxes cannot draw the same key, which real random numbers
        // might.
        _h.Host.Services.Random = new ScriptedRandom(1, 2, 3, 4);
        var a = Show();
        _h.Step(0.25f);
        var b = Show();
        _h.Step(0.25f);
        Assert.Equal(1f, Alpha(a));
        // The second box opened 0.25 s later, so it is halfway when the first is done.
        Assert.Equal(0.5f, Alpha(b), 5);
    }

    [Fact]
    public void ASecondOkWhileClosingIsIgnored()
    {
        var box = Show();
        _h.Step(0.25f, 2);
        var audio = _h.Headless.Audio!;
        // Forgets earlier sounds, so the single sound counted below belongs to the presses that
        // follow.
        audio.ClearPlayed();

        _h.Headless.Click(ButtonOf(box.OKButton!));
        _h.Headless.Click(ButtonOf(box.OKButton!));
        _h.Headless.PressKey(Key.Enter);
        // The fourth press on the same box, after two clicks and a key. The first one settles the
        // answer; the rest add neither an answer nor a sound.
        box.CLICK_Cancel();
        _h.Step(0.25f, 4);

        Assert.Equal([1], _answers);
        Assert.Single(audio.Played);
        Assert.Same(box.ButtonSound, audio.Played[0].Clip);
        Assert.True(box.Element.IsRemoved);
    }

    [Theory]
    [InlineData(Key.Enter, "OK", "Cancel", 1)]
    [InlineData(Key.Escape, "OK", "Cancel", 0)]
    [InlineData(Key.Enter, "OK", "", 1)]
    public void KeysPressTheFrontBoxsButtons(Key key, string ok, string cancel, int expected)
    {
        Show(ok, cancel);
        _h.Step(0.25f, 2);
        _h.Headless.PressKey(key);
        _h.Step(0.25f, 3);
        Assert.Equal([expected], _answers);
    }

    [Fact]
    public void EscapeWithoutACancelButtonNeitherClosesTheBoxNorReachesTheScreenBelow()
    {
        // A button on the screen below listens for the same key, so an Escape that the box lets
        // through would be counted.
        var pause = _h.Screen.AddChild("Pause");
        pause.AddComponent<Image>().Size = new Vector2(80, 80);
        var pauseButton = pause.AddComponent<Button>();
        pause.AddComponent<KeyBinding>().Bind(Key.Escape);
        int paused = 0;
        pauseButton.Click += () => paused++;

        var box = Show(cancel: "");
        _h.Step(0.25f, 2);
        _h.Headless.PressKey(Key.Escape);
        _h.Step(0.25f, 3);
        Assert.Empty(_answers);
        Assert.False(box.IsClosing);
        Assert.Equal(0, paused);

        // Once the box is gone the same key reaches the button, which shows that the binding
        // worked and the box was holding it back.
        box.CLICK_OK();
        _h.Step(0.25f, 3);
        _h.Headless.PressKey(Key.Escape);
        Assert.Equal(1, paused);
    }

    [Fact]
    public void EnterAnswersOnlyTheBoxInFront()
    {
        var back = new List<int>();
        var front = new List<int>();
        // The box shown last is in front and takes the key; when it has gone, the next Enter goes
        // to the one behind.
        Show(finished: back.Add);
        Show(finished: front.Add);
        _h.Step(0.25f, 2);
        _h.Headless.PressKey(Key.Enter);
        _h.Step(0.25f, 3);
        Assert.Equal([1], front);
        Assert.Empty(back);
        _h.Headless.PressKey(Key.Enter);
        _h.Step(0.25f, 3);
        Assert.Equal([1], back);
    }

    [Fact]
    public void TheVeilKeepsTheScreenBelowFromBeingPressed()
    {
        var below = _h.Screen.AddChild("Below");
        below.LocalPosition = new Vector3(0, -500, 0);
        below.AddComponent<Image>().Size = new Vector2(200, 100);
        var button = below.AddComponent<Button>();
        // Shows that the button can be hit while no box is open, so the failure below is due to
        // the box.
        Assert.True(_h.Headless.Click(button));

        Show();
        _h.Step(0.25f, 2);
        Assert.False(_h.Headless.Click(button));
    }

    [Fact]
    public void APressDuringTheOpeningTakesOverAndAnswersOnce()
    {
        var box = Show();
        _h.Step(0.1f);
        // The opening has run 0.1 s, a fifth of its way, when the closing replaces it.
        box.CLICK_OK();
        _h.Step(0.1f);
        // The closing alone drives the window now (from full size down), not fighting the opening.
        Assert.Equal(0.8f, box.Window!.LocalScale.X, 4);
        // It slides from where the opening left it (a fifth of the way in from -1300) out to +1300.
        float leftAt = -1300f * 0.8f;
        // leftAt is -1040, and a fifth of the 2340 units from there to +1300 is 468, so X is -572.
        // The position carries on from where it was, while the scale restarts from 1.
        Assert.Equal(leftAt + (1300f - leftAt) * 0.2f, box.Window.LocalPosition.X, 2);
        _h.Step(0.25f, 2);
        Assert.Equal([1], _answers);
        Assert.Equal(WindowTransition.OffscreenX, box.Window.LocalPosition.X);
    }

    [Fact]
    public void AScreenLoadDuringTheClosingReportsNothing()
    {
        var box = Show();
        _h.Step(0.25f, 2);
        box.CLICK_OK();
        _h.Step(0.1f);
        // The load drops the closing tween 0.1 s into its run, and with it the callback, so an old
        // screen's answer cannot arrive on the new one.
        _h.Load("B");
        _h.Step(0.25f, 4);
        Assert.Empty(_answers);
        Assert.Equal(0, TweenFactory.Count);
    }
}
