namespace PowderRun.Screens;

/// <summary>What the title screen asks of the social side: connecting. A no-op until the social layer sets it.</summary>
public static class SocialHooks
{
    public static Action Connect = () => { };
}
