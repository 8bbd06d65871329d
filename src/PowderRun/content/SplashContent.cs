/*
 * Builds two alternative splash screens, each as an iterator that yields build progress up to 1.
 * The shield version splits the logo into separate elements so that ZEMRedavaSplash can animate
 * them one by one, and starts with the finished shield and the second ribbon word hidden. The
 * panel version puts everything in one group and gives it to SplashScreen. In both, the
 * controlling component is added after the parts it refers to.
 */
using System.Numerics;
using PowderRun.Content.Audio;
using PowderRun.Engine;
using PowderRun.Engine.UI;
using PowderRun.Screens;

namespace PowderRun.Content;

/// <summary>The two splashes: the shield built piece by piece, and the plain fading logo panel.</summary>
public static class SplashContent
{
    private static readonly Rgba Night = Rgba.FromHex("#14213b");

    public static IEnumerable<float> BuildShieldSplash(Element root)
    {
        var splash = root.AddChild("Splash");
        MenuLook.Picture(splash, "Background", "loading_cover");
        MenuLook.Fill(splash, "Shade", Night.WithAlpha(0.25f), Canvas.Size);

        // Spread 360 sends the stars out in every direction; at speed 150 for 3.5 seconds they get
        // about 525 units away, shrinking and fading to transparent as they go.
        var stars = MenuLook.Child(splash, "Stars", 0, 120).AddComponent<ParticleEmitter>();
        stars.Sprite = MenuLook.Sprite(root, "star");
        stars.Rate = 14;
        stars.Lifetime = 3.5f;
        stars.Speed = 150;
        stars.Spread = 360;
        stars.StartSize = 16;
        stars.EndSize = 4;
        stars.EndColor = Rgba.White.WithAlpha(0);
        yield return 0.3f;

        // Parent of the shield, letters, ribbon and trademark, so their positions are relative to
        // the logo's centre at y 120.
        var logo = MenuLook.Child(splash, "Logo", 0, 120);
        var shield = MenuLook.Picture(logo, "Shield", "shield").Element;
        // Lies over the plain shield at the same spot. It stays inactive while the pieces are
        // assembled and carries its own OpacityGroup so that it can be faded separately.
        var full = MenuLook.Child(logo, "FullShield");
        full.AddComponent<OpacityGroup>();
        full.AddComponent<Image>().Sprite = MenuLook.Sprite(root, "shield_full");
        full.SetActive(false);

        // The letters stand 92 apart around the centre, each in its own group so that it can move
        // and fade alone.
        var letterZ = Letter(logo, "LetterZ", "Z", -92);
        var letterE = Letter(logo, "LetterE", "E", 0);
        var letterM = Letter(logo, "LetterM", "M", 92);

        var dedaru = MenuLook.Group(logo, "Dedaru", 0, -30).Element;
        MenuLook.Label(dedaru, "Lettering", "DEDARU", 46, Palette.Gold, bold: true);

        var ribbon = MenuLook.Group(logo, "Ribbon", 0, -120).Element;
        ribbon.AddComponent<Image>().Sprite = MenuLook.Sprite(root, "ribbon");
        // Both ribbon words occupy the same place; the international one starts inactive so that
        // they do not overprint.
        var english = MenuLook.Label(ribbon, "RibbonEnglish", "SPORTS", 44, Palette.White, 0, 4, bold: true).Element;
        var international = MenuLook.Label(ribbon, "RibbonInternational", "DEPORTES", 44, Palette.White, 0, 4, bold: true).Element;
        international.SetActive(false);

        var trademark = MenuLook.Group(logo, "Trademark", 150, 170).Element;
        MenuLook.Label(trademark, "Sign", "TM", 28, Palette.White, bold: true);
        yield return 0.7f;

        // Comes last among the logo's children so that the burst is drawn over the lettering. Its
        // negative vertical gravity bends the sparks downwards.
        var sparkles = MenuLook.Child(logo, "Sparkles").AddComponent<ParticleEmitter>();
        sparkles.Sprite = MenuLook.Sprite(root, "sparkle");
        sparkles.Rate = 45;
        sparkles.Lifetime = 1.1f;
        sparkles.Speed = 320;
        sparkles.Spread = 360;
        sparkles.StartSize = 30;
        sparkles.EndSize = 6;
        sparkles.Gravity = new Vector2(0, -120);
        sparkles.EndColor = Rgba.White.WithAlpha(0);

        // Belongs to the splash and not to the logo, so animating the logo leaves it in place.
        var loading = MenuLook.Child(splash, "Loading", 0, -520);
        MenuLook.Picture(loading, "Flake", "snowflake", -110, 0).Color = Palette.GateBlue;
        MenuLook.Label(loading, "Text", "Loading...", Fonts.Body, Palette.Navy, 20, 0, bold: true);

        // Only the clip is set here; the player goes to the component as Audio.
        var audio = splash.AddComponent<AudioPlayer>();
        audio.Clip = MenuSounds.Chime;

        // Added once the parts exist and filled in without a yield, so the build cannot pause with
        // some of these references missing.
        var component = splash.AddComponent<ZEMRedavaSplash>();
        component.Shield = shield;
        component.Ribbon = ribbon;
        component.RibbonEnglish = english;
        component.RibbonInternational = international;
        component.Dedaru = dedaru;
        component.LetterZ = letterZ;
        component.LetterE = letterE;
        component.LetterM = letterM;
        component.Trademark = trademark;
        component.FullShield = full;
        component.Sparkles = sparkles;
        component.Stars = stars;
        component.Loading = loading;
        component.Audio = audio;
        yield return 1f;
    }

    /// <summary>The plain splash: the maker's panel fading in and out.</summary>
    public static IEnumerable<float> BuildPanelSplash(Element root)
    {
        var splash = root.AddChild("Splash");
        MenuLook.Fill(splash, "Background", Night, Canvas.Size);
        // Kept as the group itself, not its Element, because SplashScreen takes the group; the
        // shield, letters and maker's name inside it therefore fade together.
        var panel = MenuLook.Group(splash, "ZEMSplash", 0, 80);
        MenuLook.Picture(panel.Element, "Shield", "shield");
        MenuLook.Label(panel.Element, "Letters", "ZEM", 110, Palette.White, 0, 60, bold: true);
        MenuLook.Label(panel.Element, "Maker", "Zemora Games", Fonts.Body, Palette.Gold, 0, -300, bold: true);
        splash.AddComponent<SplashScreen>().ZEMSplash = panel;
        yield return 1f;
    }

    /// <summary>
    /// Wraps the glyph in a group and returns the group's element, so what the splash animates is
    /// the wrapper and the glyph keeps its place inside.
    /// </summary>
    private static Element Letter(Element logo, string name, string letter, float x)
    {
        var group = MenuLook.Group(logo, name, x, 70);
        MenuLook.Label(group.Element, "Glyph", letter, 120, Palette.White, bold: true);
        return group.Element;
    }
}
