using PowderRun.Engine;

namespace PowderRun.Screens;

/// <summary>
/// What the menus ask of the social side: connecting, inviting and opening the gifts window. Each is a
/// no-op until the social layer sets it.
/// </summary>
public static class SocialHooks
{
    public static Action SendInvites = () => { };

    public static Action Connect = () => { };
}
