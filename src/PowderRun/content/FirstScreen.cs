using PowderRun.Engine;
using PowderRun.Content.UI;
using PowderRun.Lives;
using PowderRun.Social;
using ZEMGS;

namespace PowderRun.Content;

/// <summary>
/// The screen shown at start: the maker's splash, and the elements every later screen relies on, which
/// keep themselves across screens (the tween driver installs itself with the first tween).
/// </summary>
public static class FirstScreen
{
    public const string Name = ScreenNames.Splash;

    public const string AdsTag = "Ads";

    public static IEnumerable<float> Build(Element root)
    {
        AddPersistentElements(root);
        yield return 0.2f;
        foreach (float step in SplashContent.BuildShieldSplash(root))
            yield return 0.2f + 0.8f * step;
    }

    /// <summary>
    /// The timers, helpers and the ad viewer that live from the first screen to the last. Nothing is added
    /// when they are already running, so a screen may ask for them each time it is built.
    /// </summary>
    public static void AddPersistentElements(Element root)
    {
        if (root.Host.FindWithTag(AdsTag) is not null)
            return;
        root.AddChild("Game System").AddComponent<ZEMGameSystem>();
        root.AddChild("Next Life").AddComponent<NextLife>();
        root.AddChild("Daily Bonus").AddComponent<DailyBonusController>();
        var ads = root.AddChild("Ads");
        ads.Tag = AdsTag;
        ads.AddComponent<AdViewer>();
        root.AddChild("Gift Controller").AddComponent<GiftController>();
        var sync = root.AddChild("Facebook Sync");
        sync.Tag = FacebookSyncGame.Tag;
        sync.AddComponent<FacebookSyncGame>();
        root.AddChild("Live News").AddComponent<LiveNewsReader>();
        NewsBannerContent.Create(root.Host);
        FocusRing.Create(root);
    }

    /// <summary>A screen's builder that first brings up the persistent elements, for a game started on that screen.</summary>
    public static ScreenBuilder WithPersistentElements(ScreenBuilder build) => root =>
    {
        AddPersistentElements(root);
        return build(root);
    };
}
