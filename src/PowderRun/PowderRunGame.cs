using PowderRun.Content;
using PowderRun.Engine;
using PowderRun.Engine.Platform;
using PowderRun.Engine.Rendering;
using PowderRun.Lives;
using PowderRun.State;

namespace PowderRun;

/// <summary>The game's entry point for every host: the desktop program and the tests.</summary>
public static class PowderRunGame
{
    /// <summary>The art folder beside the program, where the build copies <c>content/art</c>.</summary>
    public static string ArtFolder => Path.Combine(AppContext.BaseDirectory, "content", "art");

    /// <summary>Start signing in to the social network as soon as it is ready, as if the connect button had been pressed.</summary>
    public static bool SignInAtLaunch { get; set; }

    /// <summary>Loads the sprites, registers every screen and names the first one.</summary>
    public static void Configure(GameHost host)
    {
        host.Services.Sprites = new SvgSpriteCatalog(ArtFolder);
        PlayerOptions.Load(host.Services.Settings, host.Services.Log);
        // the in-game rewarded video stands in for an ad service unless the host brought its own
        if (host.Services.Ads is NoAds)
            host.Services.Ads = new RewardedVideoAds(RewardedVideoContent.Template);
        foreach (var (name, build) in Content.Screens.Table)
            host.Screens.Register(name, build);
        host.Screens.SetFirst(Content.Screens.First);
    }

    /// <summary>
    /// Starts the game on a named screen instead of the splash. That screen then brings up the elements the
    /// splash would have made (the try timer, the daily bonus, the ad viewer), unless they already run.
    /// </summary>
    public static void StartAt(GameHost host, string screen)
    {
        host.Screens.SetFirst(screen);
        if (screen == Content.Screens.First)
            return;
        foreach (var (name, build) in Content.Screens.Table)
        {
            if (name == screen)
                host.Screens.Register(name, FirstScreen.WithPersistentElements(build));
        }
    }
}
