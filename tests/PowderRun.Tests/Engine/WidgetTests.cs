/*
 * Drives widgets, particles, audio and animation through a headless host and checks both their
 * state and what they draw. A test hangs elements under one shared root, sets up components, then
 * taps, drags or steps frames. Drawing is read from the host's recorded calls, which need a
 * stepped frame after the last change. Audio is checked the same way, through the list of sounds
 * the host was asked to play.
 */
using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.Audio;
using PowderRun.Engine.Hosting;
using PowderRun.Engine.Rendering;
using PowderRun.Engine.UI;

namespace PowderRun.Tests.Engine;

public class WidgetTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so elements, game time and recorded calls do
    /// not carry over from one case to the next.
    /// </summary>
    private readonly HeadlessHost _h = new();
    private readonly Element _root;

    public WidgetTests() => _root = _h.Host.CreateRoot("top");

    [Fact]
    public void AToggleFlipsOnEachClickAndShowsItsCheckmark()
    {
        var e = _root.AddChild("music");
        // The image gives the element an 80 by 80 area around the origin, where the taps land.
        e.AddComponent<Image>().Size = new Vector2(80, 80);
        var toggle = e.AddComponent<Toggle>();
        var check = e.AddChild("check");
        toggle.Checkmark = check;
        // Starting switched on makes the first tap a change to false, which is why the expected
        // list begins with false.
        toggle.SetIsOnWithoutNotify(true);
        var changes = new List<bool>();
        toggle.Changed += changes.Add;
        _h.Tap(Vector2.Zero);
        Assert.False(toggle.IsOn);
        Assert.False(check.ActiveSelf);
        _h.Tap(Vector2.Zero);
        Assert.True(toggle.IsOn);
        Assert.True(check.ActiveSelf);
        Assert.Equal([false, true], changes);
        // A toggle that is not interactable must ignore the tap and keep its last value.
        toggle.Interactable = false;
        _h.Tap(Vector2.Zero);
        Assert.True(toggle.IsOn);
    }

    /// <summary>
    /// The track is 200 wide and centred on the origin, so the value is (x + 100) / 200 * 10, held
    /// within 0 and 10. At x = 50 that is 7.5. The whole-number case at x = 30 gives 6.5 and
    /// expects 7, which shows that halves round up and not to the nearest even number.
    /// </summary>
    [Theory]
    [InlineData(50f, false, 7.5f)]
    [InlineData(50f, true, 8f)]
    [InlineData(30f, true, 7f)]
    [InlineData(-30f, true, 4f)]
    [InlineData(-100f, false, 0f)]
    [InlineData(-300f, false, 0f)]
    [InlineData(300f, false, 10f)]
    public void ASliderTakesTheValueUnderThePointer(float x, bool whole, float expected)
    {
        var e = _root.AddChild("volume");
        var slider = e.AddComponent<Slider>();
        slider.Size = new Vector2(200, 20);
        slider.Max = 10;
        slider.WholeNumbers = whole;
        var values = new List<float>();
        slider.Changed += values.Add;
        // A press starting on the track, then dragged to x.
        _h.Drag(new Vector2(0, 0), new Vector2(x, 0), frames: 3);
        Assert.Equal(expected, slider.Value, 3);
        // The last change reported must match the final value, so a listener that only follows the
        // event ends up in step with the slider.
        Assert.Equal(expected, values[^1], 3);
    }

    [Fact]
    public void ASliderMovesItsHandleAndScalesItsFill()
    {
        var e = _root.AddChild("volume");
        var slider = e.AddComponent<Slider>();
        slider.Size = new Vector2(200, 20);
        slider.Handle = e.AddChild("handle");
        slider.Fill = e.AddChild("fill");
        slider.Value = 0.25f;
        // With the default range of 0 to 1, a quarter of the way along a 200 wide track is (0.25 -
        // 0.5) * 200 = -50 from its centre. The fill takes the fraction itself as its scale.
        Assert.Equal(-50f, slider.Handle.LocalPosition.X, 3);
        Assert.Equal(0.25f, slider.Fill.LocalScale.X, 3);
        // NaN fails every ordinary comparison, so a plain range check would let it through; the
        // slider has to turn it into 0.
        slider.Value = float.NaN;
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void ParticlesArePooledAndDieAfterTheirLifetime()
    {
        var emitter = _root.AddChild("trail").AddComponent<ParticleEmitter>();
        emitter.MaxParticles = 10;
        emitter.Lifetime = 0.5f;
        // Asking for 25 with room for 10 keeps 10 and drops the rest without an error.
        emitter.Emit(25);
        Assert.Equal(10, emitter.Count);
        _h.Step();
        Assert.Equal(10, _h.Recording!.Calls.Count(c => c.Kind == DrawCallKind.Sprite));
        // 0.6 seconds outlasts the 0.5 second lifetime, so the count must fall to zero.
        _h.RunFor(0.6f);
        Assert.Equal(0, emitter.Count);
    }

    [Fact]
    public void APlayingEmitterEmitsAtItsRateAndMovesParticlesWithGravity()
    {
        var emitter = _root.AddChild("snow").AddComponent<ParticleEmitter>();
        emitter.Rate = 60;
        // A lifetime far longer than the test means that no particle dies, so the count depends on
        // emission alone.
        emitter.Lifetime = 10;
        emitter.Speed = 0;
        emitter.Gravity = new Vector2(0, -100);
        emitter.Play();
        _h.RunFor(1f);
        // 60 a second for one second is 60 at most; the lower bound allows for particles not yet
        // due when the frames are added up.
        Assert.InRange(emitter.Count, 58, 60);
        _h.Step();
        var lowest = _h.Recording!.Calls.Min(c => c.Position.Y);
        // The oldest particle has fallen for about a second, and 100 * 1 * 1 / 2 is 50 units. The
        // limit of -40 leaves room for the frame-by-frame movement.
        Assert.True(lowest < -40f, $"lowest particle at {lowest}");
        emitter.Stop();
        int before = emitter.Count;
        _h.RunFor(0.5f);
        // Stopping ends emission but leaves living particles alone.
        Assert.Equal(before, emitter.Count);
    }

    [Theory]
    [InlineData(false, 300f)]
    [InlineData(true, 0f)]
    public void WorldSpaceParticlesStayWhereTheyWereEmitted(bool worldSpace, float expectedX)
    {
        var skier = _root.AddChild("skier");
        var trail = skier.AddComponent<ParticleEmitter>();
        trail.WorldSpace = worldSpace;
        trail.Speed = 0;
        trail.Lifetime = 5;
        trail.Emit(1);
        // The emitter moves after the particle is out: a local particle is carried along to 300, a
        // world-space one stays at 0.
        skier.LocalPosition = new Vector3(300, 0, 0);
        _h.Step();
        var call = Assert.Single(_h.Recording!.Calls);
        Assert.Equal(expectedX, call.Position.X, 3);
    }

    [Fact]
    public void AnAudioPlayerPlaysForTheClipsDurationAndStopsWhenHidden()
    {
        // 22050 samples at 44100 a second last half a second, so 0.6 seconds is past the end.
        var clip = new AudioClip("beep", new float[22050], 44100);
        var player = _root.AddChild("sound").AddComponent<AudioPlayer>();
        player.Clip = clip;
        player.Volume = 0.5f;
        player.Play();
        Assert.True(player.IsPlaying);
        _h.RunFor(0.6f);
        Assert.False(player.IsPlaying);

        player.Loop = true;
        player.Play();
        _h.RunFor(2f);
        Assert.True(player.IsPlaying);
        // Hiding the element stops even a looping sound.
        player.Element.SetActive(false);
        Assert.False(player.IsPlaying);

        player.Element.SetActive(true);
        player.PlayOneShot(clip, 0.5f);
        var played = _h.Audio!.Played;
        // The one-shot volume is multiplied by the player's, 0.5 * 0.5 = 0.25, and it does not
        // loop although Loop is still set. Three entries also show that showing the element again
        // did not restart the loop.
        Assert.Equal([(0.5f, false), (0.5f, true), (0.25f, false)], played.Select(p => (p.Volume, p.Loop)));
    }

    [Fact]
    public void AClipPlayerSamplesItsTracksOverGameTime()
    {
        var e = _root.AddChild("gift");
        var lid = e.AddChild("lid");
        var player = e.AddComponent<ClipPlayer>();
        // An empty path animates the player's own element; "lid" names a child below it.
        player.Add(new AnimationClip("open")
            .Track("", AnimatedProperty.PositionX, new Keyframe(0, 0), new Keyframe(1, 100))
            .Track("lid", AnimatedProperty.Rotation, new Keyframe(0.5f, 0), new Keyframe(1, 90))
            .Track("lid", AnimatedProperty.Alpha, new Keyframe(0, 1), new Keyframe(1, 0)));
        Assert.True(player.Play("open"));
        _h.RunFor(0.5f, 0.05f);
        Assert.Equal(50f, e.LocalPosition.X, 1);
        // The first rotation key is at 0.5 seconds, so the lid holds that key's value until then.
        Assert.Equal(0f, lid.LocalEulerAngles.Z, 1);
        // The test adds no OpacityGroup to the lid, yet the alpha track needs one there to write
        // to.
        Assert.Equal(0.5f, lid.GetComponent<OpacityGroup>()!.Alpha, 2);
        // This takes the total to 1.25 seconds, past the last key, so the clip ends with the final
        // key values left in place.
        _h.RunFor(0.75f, 0.05f);
        Assert.False(player.IsPlaying);
        Assert.Equal(100f, e.LocalPosition.X, 3);
        Assert.Equal(90f, lid.LocalEulerAngles.Z, 3);
        Assert.False(player.Play("missing"));
    }

    [Theory]
    [InlineData(-1f, 5f)]
    [InlineData(0f, 5f)]
    [InlineData(1f, 5f)]
    [InlineData(1.5f, 7.5f)]
    [InlineData(2f, 10f)]
    [InlineData(9f, 10f)]
    public void ATrackIsLinearBetweenKeysAndHeldOutside(float time, float expected)
    {
        // The keys are given in reverse order on purpose: the track must sort them by time.
        // Halfway between 1 and 2 seconds the value is 5 + 0.5 * 5 = 7.5.
        var track = new AnimationTrack("", AnimatedProperty.Scale, [new Keyframe(2, 10), new Keyframe(1, 5)]);
        Assert.Equal(expected, track.Sample(time), 4);
    }

    [Fact]
    public void TextKeepsItsUtf8UntilTheValueChanges()
    {
        var text = _root.AddChild("label").AddComponent<Text>();
        text.Value = "Slope #1";
        int version = text.Version;
        // The bytes end in a zero terminator, which remains even when the text is empty.
        Assert.Equal("Slope #1\0"u8.ToArray(), text.Utf8.ToArray());
        text.Value = "Slope #1";
        // Setting an equal string must not raise the version, so the version tells real changes
        // apart from repeated assignments.
        Assert.Equal(version, text.Version);
        text.Value = "Piste € 2";
        Assert.Equal(version + 1, text.Version);
        Assert.Equal("Piste € 2\0"u8.ToArray(), text.Utf8.ToArray());
        text.Value = "";
        Assert.Equal([0], text.Utf8.ToArray());
    }

    [Fact]
    public void OpacityGroupsMultiplyDownTheTreeAndHiddenElementsAreNotDrawn()
    {
        var panel = _root.AddChild("panel");
        panel.AddComponent<OpacityGroup>().Alpha = 0.5f;
        var inner = panel.AddChild("inner");
        inner.AddComponent<OpacityGroup>().Alpha = 0.5f;
        var img = inner.AddChild("img").AddComponent<Image>();
        img.Size = new Vector2(10, 10);
        img.Color = Rgba.White.WithAlpha(0.8f);
        var label = inner.AddChild("label").AddComponent<Text>();
        label.Value = "hi";
        var hidden = panel.AddChild("hidden").AddComponent<Image>();
        hidden.Size = new Vector2(10, 10);
        hidden.Element.SetActive(false);
        _h.Step();
        var calls = _h.Recording!.Calls;
        Assert.Equal([DrawCallKind.Sprite, DrawCallKind.Text], calls.Select(c => c.Kind));
        // Alphas multiply down the tree: 0.5 * 0.5 * 0.8 = 0.2 for the image, and 0.5 * 0.5 * 1 =
        // 0.25 for the label.
        Assert.Equal(0.2f, calls[0].Color.A, 4);
        Assert.Equal(0.25f, calls[1].Color.A, 4);
        Assert.Equal("hi", calls[1].TextValue);
    }

    [Fact]
    public void AnImageWithoutSizeTakesItsSpritesSize()
    {
        var img = _root.AddChild("tree").AddComponent<Image>();
        img.Sprite = new Sprite("tree", new Vector2(64, 96));
        Assert.Equal(new Vector2(64, 96), img.Size);
        img.Size = new Vector2(10, 20);
        Assert.Equal(new Vector2(10, 20), img.Size);
        // A zero size counts as unset, so the sprite's size applies again when drawing.
        img.Size = Vector2.Zero;
        _h.Step();
        var call = Assert.Single(_h.Recording!.Calls);
        Assert.Equal("tree", call.Sprite!.Name);
        Assert.Equal(new Vector2(64, 96), call.Size);
    }

    [Fact]
    public void LaterChildrenDrawOnTop()
    {
        foreach (var name in new[] { "back", "middle", "front" })
        {
            var img = _root.AddChild(name).AddComponent<Image>();
            img.Sprite = new Sprite(name, new Vector2(4, 4));
        }
        // Draw order follows child order, so moving "back" to the end puts it on top.
        _root.Find("back")!.MoveToLast();
        _h.Step();
        Assert.Equal(["middle", "front", "back"], _h.Recording!.SpriteNames);
    }
}
