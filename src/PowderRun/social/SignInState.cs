using PowderRun.Engine.Social;

namespace PowderRun.Social;

/// <summary>The sign-in the player started from the title, for the panel that shows it.</summary>
public static class SignInState
{
    /// <summary>The sign-in under way, or null.</summary>
    public static SocialResult? Pending;

    /// <summary>Why the last sign-in or sign-out did not work, in the player's words, until the player closes it.</summary>
    public static string? Problem;

    public static bool IsWaiting => Pending is { IsDone: false };

    public static void ResetToInitial()
    {
        Pending = null;
        Problem = null;
    }
}
