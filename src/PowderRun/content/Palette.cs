using PowderRun.Engine;

namespace PowderRun.Content;

/// <summary>The game's shared colours: flat winter tones with deep navy text.</summary>
public static class Palette
{
    public static readonly Rgba Navy = Rgba.FromHex("#1b2a4a");
    public static readonly Rgba NavyDeep = Rgba.FromHex("#14213b");
    public static readonly Rgba Snow = Rgba.FromHex("#e6f2fb");
    public static readonly Rgba SnowShade = Rgba.FromHex("#cfe6f7");
    public static readonly Rgba Ice = Rgba.FromHex("#9ec3e6");
    public static readonly Rgba White = Rgba.White;
    public static readonly Rgba GateRed = Rgba.FromHex("#d83a3a");
    public static readonly Rgba GateBlue = Rgba.FromHex("#2e6fd8");
    public static readonly Rgba TreeGreen = Rgba.FromHex("#2f8f4e");
    public static readonly Rgba Gold = Rgba.FromHex("#e8b530");
    public static readonly Rgba Silver = Rgba.FromHex("#b8c2cc");
    public static readonly Rgba Focus = Rgba.FromHex("#ffb400");

    // Windows and buttons
    public static readonly Rgba PanelFill = Rgba.White;
    public static readonly Rgba PanelEdge = Rgba.FromHex("#b9d6ef");
    public static readonly Rgba PanelShadow = Rgba.FromHex("#14213b").WithAlpha(0.28f);
    public static readonly Rgba PanelBand = Rgba.FromHex("#dcecf9");
    public static readonly Rgba Dim = Rgba.FromHex("#14213b").WithAlpha(0.55f);
    public static readonly Rgba PrimaryFace = Rgba.FromHex("#2e6fd8");
    public static readonly Rgba PrimaryShade = Rgba.FromHex("#1d4a98");
    public static readonly Rgba SecondaryFace = Rgba.FromHex("#f3f9fe");
    public static readonly Rgba SecondaryShade = Rgba.FromHex("#9ec3e6");
    public static readonly Rgba CloseFace = Rgba.FromHex("#d83a3a");
    public static readonly Rgba CloseShade = Rgba.FromHex("#9c2424");
    public static readonly Rgba BodyText = Rgba.FromHex("#1b2a4a");
    public static readonly Rgba MutedText = Rgba.FromHex("#4f6385");
}
