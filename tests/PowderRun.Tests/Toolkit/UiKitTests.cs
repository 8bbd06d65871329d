/*
 * Checks the buttons, rows, boxes and click sound on a headless screen. Tests of pressing and
 * hovering set the pointer first and then step, because the look is updated by the frame and not
 * by the input call. Faces are found by the child name "Face", so renaming that child breaks these
 * tests.
 */
using System.Numerics;
using PowderRun.Content;
using PowderRun.Content.Audio;
using PowderRun.Content.UI;
using PowderRun.Engine;
using PowderRun.Engine.UI;
using ZEMGS;

namespace PowderRun.Tests.Toolkit;

public class UiKitTests
{
    private readonly ToolkitHost _h = new();

    [Fact]
    public void HoldingAButtonSinksItsFaceWithoutTouchingTheBounce()
    {
        var button = KitButton.Create(_h.Screen, "Play", "Play");
        var face = button.Element.Find("Face")!.GetComponent<RoundedBox>()!;
        // The pointer is parked away from the button so that the resting position and colour are
        // read without hover.
        _h.Headless.Input.SetPointer(new Vector2(0, 600), false);
        _h.Step(0.01f);
        var rest = face.Element.LocalPosition;
        var restColor = face.Color;

        // The button's local origin, taken through its world matrix, is the point to press.
        var at = Vector2.Transform(Vector2.Zero, button.Element.WorldMatrix);
        _h.Headless.Input.SetPointer(at, true);
        ZEMGameSystem.ClickObject(button.Element);
        _h.Step(0.125f);
        Assert.True(button.IsPressed);
        Assert.True(face.Element.LocalPosition.Y < rest.Y);
        Assert.NotEqual(restColor, face.Color);
        // The bounce scales the button's own element, while the sinking moves the face inside it,
        // so the two don't overwrite each other.
        Assert.Equal(new Vector3(0.875f), button.Element.LocalScale);

        _h.Headless.Input.SetPointer(at + new Vector2(0, 400), false);
        // Three steps give 0.375 seconds, by which time scale, position and colour must be exactly
        // back at rest.
        _h.Step(0.125f, 3);
        Assert.Equal(Vector3.One, button.Element.LocalScale);
        Assert.Equal(rest, face.Element.LocalPosition);
        Assert.Equal(restColor, face.Color);
    }

    [Fact]
    public void AButtonThatCannotBePressedLooksGreyedAndHoverLightensTheOthers()
    {
        var off = KitButton.Create(_h.Screen, "Off", "Off");
        off.Interactable = false;
        var on = KitButton.Create(_h.Screen, "On", "On");
        // Moved 300 away so that the pointer is over this button alone.
        on.Element.LocalPosition = new Vector3(0, 300, 0);
        _h.Headless.Input.SetPointer(new Vector2(0, 300), false);
        _h.Step(0.01f);
        var offFace = off.Element.Find("Face")!.GetComponent<RoundedBox>()!;
        var onFace = on.Element.Find("Face")!.GetComponent<RoundedBox>()!;
        Assert.NotEqual(Palette.PrimaryFace, offFace.Color);
        Assert.True(onFace.Color.R > Palette.PrimaryFace.R);
    }

    [Fact]
    public void HoverIsOnlyForTheWindowInFront()
    {
        var below = KitButton.Create(_h.Screen, "Below", "Below");
        var dialog = _h.Screen.AddChild("Dialog");
        Dimmer.Create(dialog);
        var inFront = KitButton.Create(dialog, "Front", "Front");
        inFront.Element.LocalPosition = new Vector3(0, 300, 0);

        // The pointer is right over the lower button, yet its face must keep the normal colour
        // because the dialog lies in front.
        _h.Headless.Input.SetPointer(Vector2.Zero, false);
        _h.Step(0.01f);
        Assert.Equal(Palette.PrimaryFace, below.Element.Find("Face")!.GetComponent<RoundedBox>()!.Color);
        _h.Headless.Input.SetPointer(new Vector2(0, 300), false);
        _h.Step(0.01f);
        Assert.NotEqual(Palette.PrimaryFace, inFront.Element.Find("Face")!.GetComponent<RoundedBox>()!.Color);
    }

    [Theory]
    [InlineData(true, true, new[] { -139f, 139f })]
    [InlineData(true, false, new[] { 0f })]
    [InlineData(false, true, new[] { 0f })]
    public void AButtonRowCentresTheButtonsShown(bool first, bool second, float[] expectedX)
    {
        var row = _h.Screen.AddChild("Row");
        row.AddComponent<ButtonRow>().Gap = 28f;
        var a = KitButton.Create(row, "A", "A", size: new Vector2(250, 100));
        var b = KitButton.Create(row, "B", "B", size: new Vector2(250, 100));
        // Laid out once with both buttons shown, so the next step has to react to the change in
        // visibility.
        _h.Step(0.01f);
        a.Element.SetActive(first);
        b.Element.SetActive(second);
        _h.Step(0.01f);
        var shown = new List<float>();
        foreach (var e in row.Children)
        {
            if (e.ActiveSelf)
                shown.Add(e.LocalPosition.X);
        }
        // Two widths of 250 and a gap of 28 put the centres 278 apart, which is 139 either side of
        // zero. A single button sits at 0.
        Assert.Equal(expectedX, shown);
    }

    [Theory]
    [InlineData(300f, 100f, 36f)]
    [InlineData(80f, 40f, 36f)]
    [InlineData(200f, 200f, 0f)]
    public void ARoundedBoxCoversItsSizeWithoutOverlaps(float width, float height, float radius)
    {
        var box = RoundedBox.Create(_h.Screen, "Box", new Vector2(width, height), radius, Rgba.White);
        float area = 0f;
        foreach (var piece in box.Element.Children)
        {
            var size = piece.GetComponent<Image>()!.Size;
            area += size.X * size.Y;
        }
        // The pieces' rectangles must add up to the whole, 30000 for 300 by 100; an overlap would
        // add to the sum. The 80 by 40 case has a radius larger than half its height.
        Assert.Equal(width * height, area, 1);
    }

    [Fact]
    public void TheButtonSoundIsAShortCleanClick()
    {
        var clip = CommonSounds.ButtonSound;
        float seconds = clip.Samples.Length / (float)clip.SampleRate;
        Assert.InRange(seconds, 0.03f, 0.2f);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        // A peak above 0.2 rules out a clip that is nearly silent.
        Assert.True(clip.Samples.Max(MathF.Abs) > 0.2f);
        // It fades out rather than stopping on a click.
        Assert.True(MathF.Abs(clip.Samples[^1]) < 0.02f);
        // Reading the property again must give the same clip object, not a newly built one.
        Assert.Same(clip, CommonSounds.ButtonSound);
    }
}
