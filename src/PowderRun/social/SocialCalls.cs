using PowderRun.Engine;
using PowderRun.Engine.Social;

namespace PowderRun.Social;

/// <summary>Hands a social-network result to its callback on the main thread once it has arrived.</summary>
public static class SocialCalls
{
    public static ISocialNetwork Network => GameHost.Current.Services.Social;

    /// <summary>Calls <paramref name="callback"/> with <paramref name="result"/> on the first frame it is done.</summary>
    public static void Then(SocialResult result, Action<SocialResult> callback) =>
        RoutineRunner.Run(Await(result, callback));

    private static IEnumerator<Wait?> Await(SocialResult result, Action<SocialResult> callback)
    {
        if (!result.IsDone)
            yield return Wait.Until(() => result.IsDone);
        callback(result);
    }
}
