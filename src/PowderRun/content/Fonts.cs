namespace PowderRun.Content;

/// <summary>The game's text sizes, in canvas units.</summary>
public static class Fonts
{
    public const float Title = 110;
    public const float Heading = 60;
    public const float Button = 48;
    public const float Body = 36;
    public const float Small = 28;
}
