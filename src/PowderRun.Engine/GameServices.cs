using PowderRun.Engine.Audio;
using PowderRun.Engine.Platform;
using PowderRun.Engine.Rendering;
using PowderRun.Engine.Social;

namespace PowderRun.Engine;

/// <summary>The platform services of a host. Every one is settable; the defaults suit headless tests.</summary>
public sealed class GameServices
{
    /// <summary>Every "now" of the game; local now is <c>Clock.GetLocalNow()</c>.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    public IRandom Random { get; set; } = new SystemRandom();

    public ISettingsStore Settings { get; set; } = new MemorySettingsStore();

    public IHttp Http { get; set; } = new FakeHttp();

    public IAudioBackend Audio { get; set; } = new SilentAudio();

    public ILog Log { get; set; } = new MemoryLog();

    public ISpriteCatalog Sprites { get; set; } = new SpriteCatalog();

    public IUrlOpener UrlOpener { get; set; } = new RecordingUrlOpener();

    public IRewardedAds Ads { get; set; } = new NoAds();

    /// <summary>The social-network client: sign-in, the player's token, graph queries.</summary>
    public ISocialNetwork Social { get; set; } = new NoSocialNetwork();

    public DeviceType DeviceType { get; set; } = DeviceType.Desktop;

    public string AppVersion { get; set; } = "1.0";

    /// <summary>The user's data folder (empty: none, as in tests).</summary>
    public string DataFolder { get; set; } = "";
}
