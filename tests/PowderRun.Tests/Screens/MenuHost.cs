using Microsoft.Extensions.Time.Testing;
using PowderRun.Content;
using PowderRun.Engine;
using PowderRun.Engine.Audio;
using PowderRun.Engine.Hosting;
using PowderRun.Engine.Platform;
using PowderRun.Engine.Social;
using PowderRun.Engine.UI;
using PowderRun.Social;
using PowderRun.State;
using PowderRun.Toolkit;
using ZEMGS;

namespace PowderRun.Tests.Screens;

/// <summary>
/// The game in a headless host on a fake wall clock: the first screen's persistent elements, then the
/// screen under test. Player state is reset on creation and on disposal.
/// </summary>
internal sealed class MenuHost : IDisposable
{
    public static readonly DateTimeOffset Start = new(2026, 12, 23, 10, 0, 0, TimeSpan.Zero);

    public const float Dt = 1f / 60f;

    public MenuHost(IRewardedAds? ads = null, ISettingsStore? settings = null, Action<GameHost>? register = null, ISocialNetwork? social = null)
    {
        Clock = new FakeTimeProvider(Start);
        Clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        DeviceClock = new DeviceClock(Clock);
        var services = new GameServices { Clock = DeviceClock, Ads = ads ?? new FakeAds() };
        if (settings is not null)
            services.Settings = settings;
        if (social is not null)
            services.Social = social;
        Headless = new HeadlessHost(services);
        GlobalVars.ResetToInitial(GlobalVars.LocalNow());
        FacebookData.ResetToInitial(GlobalVars.LocalNow());
        PowderRunGame.Configure(Headless.Host);
        register?.Invoke(Headless.Host);
    }

    public FakeTimeProvider Clock { get; }

    /// <summary>The clock the game reads: <see cref="Clock"/> plus any turn of the device's own clock.</summary>
    public DeviceClock DeviceClock { get; }

    public HeadlessHost Headless { get; }

    public GameHost Host => Headless.Host;

    public SilentAudio Audio => Headless.Audio!;

    public FakeAds? Ads => Host.Services.Ads as FakeAds;

    /// <summary>Runs the first screen for one frame (its persistent elements come up), then switches to a screen.</summary>
    public void Open(string screen)
    {
        Headless.Step(Dt);
        if (screen != FirstScreen.Name)
        {
            Host.Screens.Load(screen);
            Headless.Step(Dt);
        }
    }

    /// <summary>Stores the player state as the saved game, so a screen that loads it finds these values.</summary>
    public static void SaveState() => GlobalVars.Save();

    public T Get<T>() where T : class =>
        Headless.FindComponent<T>(includeInactive: true) ?? throw new InvalidOperationException($"no {typeof(T).Name} on screen");

    public List<MessageBox> Boxes() => Headless.FindComponents<MessageBox>();

    public MessageBox OnlyBox()
    {
        var boxes = Boxes();
        Assert.Single(boxes);
        return boxes[0];
    }

    public void Answer(MessageBox box, bool ok)
    {
        var button = (ok ? box.OKButton : box.CancelButton)!.GetComponent<Button>()!;
        Assert.True(Headless.Click(button), "the message box button did not take the click");
    }

    public void Run(float seconds) => Headless.RunFor(seconds, Dt);

    public bool RunUntil(Func<bool> condition, float maxSeconds) => Headless.RunUntil(condition, maxSeconds, Dt);

    public void Dispose()
    {
        GlobalVars.ResetToInitial(DateTime.Now);
        FacebookData.ResetToInitial(DateTime.Now);
    }
}
