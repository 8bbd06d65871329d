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
}
