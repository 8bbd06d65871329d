/*
 * Gives each shared colour one name and picks its value from the player's contrast option. Colours
 * with two looks are properties that check PlayerOptions.HighContrast on every read and return one
 * of two fields parsed once; the rest are plain fields, the same in both looks. A colour already
 * handed to an element does not follow a later change of the option, so the screen has to be built
 * again to show it.
 */
using PowderRun.Engine;
using PowderRun.State;

namespace PowderRun.Content;

/// <summary>
/// The game's shared colours: flat winter tones with deep navy text, or, when the player chose high
/// contrast, black text and edges on white with deeper button faces. Read when a screen is built.
/// </summary>
public static class Palette
{
    /// <summary>
    /// With the option off this gives #1b2a4a, with it on #000000. The other paired colours work
    /// the same way.
    /// </summary>
    public static Rgba Navy => PlayerOptions.HighContrast ? HighNavy : StandardNavy;
    private static readonly Rgba StandardNavy = Rgba.FromHex("#1b2a4a");
    private static readonly Rgba HighNavy = Rgba.FromHex("#000000");
    public static Rgba NavyDeep => PlayerOptions.HighContrast ? HighNavyDeep : StandardNavyDeep;
    private static readonly Rgba StandardNavyDeep = Rgba.FromHex("#14213b");
    private static readonly Rgba HighNavyDeep = Rgba.FromHex("#000000");
    /// <summary>
    /// Turns pure white in high contrast, the same as PanelFill, so there only an edge or shade
    /// parts the two.
    /// </summary>
    public static Rgba Snow => PlayerOptions.HighContrast ? HighSnow : StandardSnow;
    private static readonly Rgba StandardSnow = Rgba.FromHex("#e6f2fb");
    private static readonly Rgba HighSnow = Rgba.FromHex("#ffffff");
    /// <summary>
    /// Stays slightly grey in high contrast, which keeps it apart from the white Snow.
    /// </summary>
    public static Rgba SnowShade => PlayerOptions.HighContrast ? HighSnowShade : StandardSnowShade;
    private static readonly Rgba StandardSnowShade = Rgba.FromHex("#cfe6f7");
    private static readonly Rgba HighSnowShade = Rgba.FromHex("#e8eef5");
    /// <summary>
    /// Goes darker in high contrast, since the band and panel behind it become white.
    /// </summary>
    public static Rgba Ice => PlayerOptions.HighContrast ? HighIce : StandardIce;
    private static readonly Rgba StandardIce = Rgba.FromHex("#9ec3e6");
    private static readonly Rgba HighIce = Rgba.FromHex("#5a7fa8");
    /// <summary>
    /// Has no second look: it also serves as the neutral tint of button pictures, which a change
    /// here would discolour.
    /// </summary>
    public static readonly Rgba White = Rgba.White;
    public static Rgba GateRed => PlayerOptions.HighContrast ? HighGateRed : StandardGateRed;
    private static readonly Rgba StandardGateRed = Rgba.FromHex("#d83a3a");
    private static readonly Rgba HighGateRed = Rgba.FromHex("#b00000");
    /// <summary>
    /// Shares its standard value with PrimaryFace but not its high-contrast one, so the two are
    /// edited separately.
    /// </summary>
    public static Rgba GateBlue => PlayerOptions.HighContrast ? HighGateBlue : StandardGateBlue;
    private static readonly Rgba StandardGateBlue = Rgba.FromHex("#2e6fd8");
    private static readonly Rgba HighGateBlue = Rgba.FromHex("#0033aa");
    public static Rgba TreeGreen => PlayerOptions.HighContrast ? HighTreeGreen : StandardTreeGreen;
    private static readonly Rgba StandardTreeGreen = Rgba.FromHex("#2f8f4e");
    private static readonly Rgba HighTreeGreen = Rgba.FromHex("#00602a");
    public static readonly Rgba Gold = Rgba.FromHex("#e8b530");
    public static readonly Rgba Silver = Rgba.FromHex("#b8c2cc");
    public static readonly Rgba Focus = Rgba.FromHex("#ffb400");

    // Windows and buttons
    public static readonly Rgba PanelFill = Rgba.White;
    /// <summary>
    /// Black in high contrast, to outline windows whose fill is white in both looks.
    /// </summary>
    public static Rgba PanelEdge => PlayerOptions.HighContrast ? HighPanelEdge : StandardPanelEdge;
    private static readonly Rgba StandardPanelEdge = Rgba.FromHex("#b9d6ef");
    private static readonly Rgba HighPanelEdge = Rgba.FromHex("#000000");
    public static Rgba PanelShadow => PlayerOptions.HighContrast ? HighPanelShadow : StandardPanelShadow;
    private static readonly Rgba StandardPanelShadow = Rgba.FromHex("#14213b").WithAlpha(0.28f);
    private static readonly Rgba HighPanelShadow = Rgba.FromHex("#000000").WithAlpha(0.5f);
    /// <summary>
    /// Matches PanelFill in high contrast, so a band no longer stands out by its fill.
    /// </summary>
    public static Rgba PanelBand => PlayerOptions.HighContrast ? HighPanelBand : StandardPanelBand;
    private static readonly Rgba StandardPanelBand = Rgba.FromHex("#dcecf9");
    private static readonly Rgba HighPanelBand = Rgba.FromHex("#ffffff");
    /// <summary>
    /// The alpha sets how much shows through: over white, plain blending leaves red at about 126 of
    /// 255 in the standard look and 64 in high contrast.
    /// </summary>
    public static Rgba Dim => PlayerOptions.HighContrast ? HighDim : StandardDim;
    private static readonly Rgba StandardDim = Rgba.FromHex("#14213b").WithAlpha(0.55f);
    private static readonly Rgba HighDim = Rgba.FromHex("#000000").WithAlpha(0.75f);
    public static Rgba PrimaryFace => PlayerOptions.HighContrast ? HighPrimaryFace : StandardPrimaryFace;
    private static readonly Rgba StandardPrimaryFace = Rgba.FromHex("#2e6fd8");
    private static readonly Rgba HighPrimaryFace = Rgba.FromHex("#0b3d91");
    /// <summary>
    /// Darker than PrimaryFace in both looks; keep that order when changing either.
    /// </summary>
    public static Rgba PrimaryShade => PlayerOptions.HighContrast ? HighPrimaryShade : StandardPrimaryShade;
    private static readonly Rgba StandardPrimaryShade = Rgba.FromHex("#1d4a98");
    private static readonly Rgba HighPrimaryShade = Rgba.FromHex("#000000");
    public static Rgba SecondaryFace => PlayerOptions.HighContrast ? HighSecondaryFace : StandardSecondaryFace;
    private static readonly Rgba StandardSecondaryFace = Rgba.FromHex("#f3f9fe");
    private static readonly Rgba HighSecondaryFace = Rgba.FromHex("#ffffff");
    public static Rgba SecondaryShade => PlayerOptions.HighContrast ? HighSecondaryShade : StandardSecondaryShade;
    private static readonly Rgba StandardSecondaryShade = Rgba.FromHex("#9ec3e6");
    private static readonly Rgba HighSecondaryShade = Rgba.FromHex("#000000");
    /// <summary>
    /// Equal to GateRed in the standard look only; high contrast uses #a30000 here and #b00000
    /// there.
    /// </summary>
    public static Rgba CloseFace => PlayerOptions.HighContrast ? HighCloseFace : StandardCloseFace;
    private static readonly Rgba StandardCloseFace = Rgba.FromHex("#d83a3a");
    private static readonly Rgba HighCloseFace = Rgba.FromHex("#a30000");
    public static Rgba CloseShade => PlayerOptions.HighContrast ? HighCloseShade : StandardCloseShade;
    private static readonly Rgba StandardCloseShade = Rgba.FromHex("#9c2424");
    private static readonly Rgba HighCloseShade = Rgba.FromHex("#000000");
    /// <summary>
    /// Same values as Navy today, but held separately, so changing one leaves the other alone.
    /// </summary>
    public static Rgba BodyText => PlayerOptions.HighContrast ? HighBodyText : StandardBodyText;
    private static readonly Rgba StandardBodyText = Rgba.FromHex("#1b2a4a");
    private static readonly Rgba HighBodyText = Rgba.FromHex("#000000");
    /// <summary>
    /// Becomes black like BodyText in high contrast, so muted wording must not rely on its colour
    /// to be told apart.
    /// </summary>
    public static Rgba MutedText => PlayerOptions.HighContrast ? HighMutedText : StandardMutedText;
    private static readonly Rgba StandardMutedText = Rgba.FromHex("#4f6385");
    private static readonly Rgba HighMutedText = Rgba.FromHex("#000000");
}
