namespace PowderRun.Social;

/// <summary>App starts and resumes, reported to the social network's usage statistics.</summary>
public static class FBAppEvents
{
    public static void LaunchEvent() => PowderRun.Engine.GameHost.Current.Services.Social.ActivateApp();
}
