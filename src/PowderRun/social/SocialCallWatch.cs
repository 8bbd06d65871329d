using PowderRun.Engine;
using PowderRun.Engine.Social;

namespace PowderRun.Social;

/// <summary>
/// Runs a callback on the main thread once a social-network call is done, whatever screen is up by then:
/// a bare element that survives screen changes polls the call each frame and removes itself.
/// </summary>
public sealed class SocialCallWatch : Component
{
    public SocialResult? Result;
    public Action<SocialResult>? Done;

    /// <summary>Calls <paramref name="done"/> with <paramref name="result"/> once it is done (at once if it is).</summary>
    public static void Then(GameHost host, SocialResult result, Action<SocialResult> done)
    {
        if (result.IsDone)
        {
            done(result);
            return;
        }
        var element = host.CreateRoot("Social call");
        element.KeepAcrossScreens();
        var watch = element.AddComponent<SocialCallWatch>();
        watch.Result = result;
        watch.Done = done;
    }

    protected override void Update(in FrameTime time)
    {
        if (Result is not { IsDone: true } result)
            return;
        Result = null;
        Element.Remove();
        Done?.Invoke(result);
    }
}
