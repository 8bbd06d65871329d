namespace PowderRun.Content.UI;

/// <summary>The kit's button looks: the main action, a quieter second choice, and a warning red.</summary>
public enum ButtonStyle
{
    Primary,
    Secondary,
    Danger,
}
