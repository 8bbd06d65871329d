using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.Input;
using PowderRun.Engine.UI;
using PowderRun.Lives;

namespace PowderRun.Content;

/// <summary>
/// The rewarded video: a six-second animated clip for a mountain cocoa (sunset sky, a steaming mug
/// dropping in, snowflakes, a skier sweeping across, the brand card), a countdown bar and a skip button.
/// </summary>
public static class RewardedVideoContent
{
    /// <summary>
    /// Names the clip when it is built and again when it is given to the RewardedVideoPlayer, so
    /// both must keep using this constant.
    /// </summary>
    public const string ClipName = "cocoa";

    public static readonly Template Template = new("Rewarded Video", Create);

    /// <summary>The widest the bar's left label and its centred countdown are drawn, so they never meet.</summary>
    public const float SponsoredWidth = 170f, CountdownWidth = 250f;

    private static Element Create(Element parent)
    {
        var video = parent.AddChild("Video");
        // the video covers the whole screen and keeps the keys: only Esc (skip) acts while it plays
        video.AddComponent<Dialog>();
        var blocker = MenuLook.Picture(video, "Sky", "ad_sky");
        blocker.RaycastTarget = true;

        var stage = MenuLook.Child(video, "Stage");
        var mug = MenuLook.Picture(stage, "Mug", "ad_mug", 0, 900).Element;
        var steam = MenuLook.Group(mug, "Steam", -10, 230, 0f).Element;
        MenuLook.Picture(steam, "Puffs", "ad_steam");
        // the flakes start behind the top bar, which is opaque, so they appear from under it
        var flakes = MenuLook.Child(stage, "Flakes", 0, 700).AddComponent<ParticleEmitter>();
        flakes.Sprite = MenuLook.Sprite(parent, "snowflake");
        flakes.Rate = 10;
        flakes.Lifetime = 6;
        flakes.Speed = 120;
        flakes.Direction = 270;
        flakes.Spread = 70;
        flakes.StartSize = 30;
        flakes.EndSize = 18;
        flakes.PlayOnStart = true;
        var skier = MenuLook.Picture(stage, "Skier", "skier", -520, -300).Element;
        var card = MenuLook.Group(stage, "Card", 0, -470, 0f).Element;
        card.AddComponent<Image>().Sprite = MenuLook.Sprite(parent, "ad_card");
        MenuLook.Label(card, "Brand", "Cosy Peak Cocoa", 58, Palette.Gold, 0, 40, bold: true);
        MenuLook.Label(card, "Line", "Warm up after every run.", Fonts.Body, Palette.White, 0, -40);

        var clip = new AnimationClip(ClipName)
            .Track("Stage/Mug", AnimatedProperty.PositionY, new Keyframe(0, 900), new Keyframe(1.0f, 60), new Keyframe(1.2f, 110), new Keyframe(1.4f, 80))
            .Track("Stage/Mug", AnimatedProperty.Rotation, new Keyframe(0, -25), new Keyframe(1.0f, 6), new Keyframe(1.4f, 0))
            .Track("Stage/Mug/Steam", AnimatedProperty.Alpha, new Keyframe(1.3f, 0), new Keyframe(2.0f, 1), new Keyframe(6f, 1))
            .Track("Stage/Mug/Steam", AnimatedProperty.PositionY, new Keyframe(1.3f, 210), new Keyframe(3.6f, 250), new Keyframe(6f, 230))
            .Track("Stage/Skier", AnimatedProperty.PositionX, new Keyframe(1.8f, -520), new Keyframe(3.4f, 520))
            .Track("Stage/Skier", AnimatedProperty.PositionY, new Keyframe(1.8f, -180), new Keyframe(3.4f, -330))
            .Track("Stage/Card", AnimatedProperty.Alpha, new Keyframe(3.4f, 0), new Keyframe(4.0f, 1))
            .Track("Stage/Card", AnimatedProperty.Scale, new Keyframe(3.4f, 0.6f), new Keyframe(4.0f, 1.05f), new Keyframe(4.3f, 1f));
        var player = video.AddComponent<ClipPlayer>();
        player.Add(clip);

        var bar = MenuLook.Picture(video, "Bar", "ad_bar", 0, 585).Element;
        // each label keeps to its own stretch of the bar, drawn smaller rather than run into the next at larger text
        MenuLook.Label(bar, "Sponsored", "Rewarded video", Fonts.Small, Palette.Snow, -330, 0, align: TextAlign.Left, fit: SponsoredWidth);
        var countdown = MenuLook.Label(bar, "Countdown", "", Fonts.Body, Palette.White, -10, 0, bold: true, fit: CountdownWidth);
        var skip = MenuLook.Child(bar, "Skip", 225, 0);
        skip.AddComponent<Image>().Sprite = MenuLook.Sprite(parent, "ad_skip");
        var skipButton = skip.AddComponent<Button>();
        skip.AddComponent<KeyBinding>().Bind(Key.Escape);
        MenuLook.Label(skip, "Label", "Skip", Fonts.Body, Palette.Navy, 0, 2, bold: true);
        skip.LocalScale = new Vector3(0.75f, 0.75f, 1);

        var run = video.AddComponent<RewardedVideoPlayer>();
        run.Clip = player;
        run.ClipName = ClipName;
        run.Countdown = countdown;
        run.SkipButton = skipButton;
        return video;
    }
}
