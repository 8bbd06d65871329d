using PowderRun.Engine.Audio;
using PowderRun.Engine.Platform;
using PowderRun.Engine.Rendering;
using PowderRun.Engine.Social;

namespace PowderRun.Engine;

/// <summary>
/// The platform services of a host. Every one is settable. The defaults are the real ones that need no
/// configuration (system clock and random, HTTP over <see cref="HttpClientHttp"/>, a console log, the
/// system URL opener, no sound device, no ads); the settings store has none, since only the program knows
/// where the user's data lives: reading <see cref="Settings"/> before it is set throws.
/// </summary>
public sealed class GameServices
{
    private ISettingsStore? _settings;
    private IHttp? _http;
    private IAudioBackend? _audio;
    private ILog? _log;
    private IUrlOpener? _urlOpener;

    /// <summary>Every "now" of the game; local now is <c>Clock.GetLocalNow()</c>.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    public IRandom Random { get; set; } = new SystemRandom();

    /// <summary>The settings store (the saved game lives in it). Has no default.</summary>
    public ISettingsStore Settings
    {
        get => _settings ?? throw new InvalidOperationException(
            "GameServices.Settings is not set: give the host a settings store, such as a FileSettingsStore in the data folder");
        set => _settings = value;
    }

    public IHttp Http
    {
        get => _http ??= new HttpClientHttp();
        set => _http = value;
    }

    /// <summary>Sound output; until one is set, a backend without a device that plays nothing.</summary>
    public IAudioBackend Audio
    {
        get => _audio ??= new DeviceLessAudio(Clock);
        set => _audio = value;
    }

    /// <summary>The debug log; until one is set, the console alone.</summary>
    public ILog Log
    {
        get => _log ??= new DebugLog("");
        set => _log = value;
    }

    public ISpriteCatalog Sprites { get; set; } = new SpriteCatalog();

    public IUrlOpener UrlOpener
    {
        get => _urlOpener ??= new SystemUrlOpener(Log);
        set => _urlOpener = value;
    }

    public IRewardedAds Ads { get; set; } = new NoAds();

    /// <summary>The system clipboard; until one is set, none.</summary>
    public IClipboard Clipboard { get; set; } = new NoClipboard();

    /// <summary>The social-network client: sign-in, the player's token, graph queries.</summary>
    public ISocialNetwork Social { get; set; } = new NoSocialNetwork();

    /// <summary>The signed-in player's live news, read in the background and taken once per frame.</summary>
    public ILiveNews News { get; set; } = new NoLiveNews();

    public DeviceType DeviceType { get; set; } = DeviceType.Desktop;

    public string AppVersion { get; set; } = "1.0";

    /// <summary>The user's data folder (empty: none, as in tests).</summary>
    public string DataFolder { get; set; } = "";

    /// <summary>
    /// Sets each of the settings store, HTTP, audio, log and URL opener that has not been set or used yet
    /// to the one given: a host for tests puts its stand-ins in the places the caller left open.
    /// </summary>
    public void SetUnset(ISettingsStore settings, IHttp http, IAudioBackend audio, ILog log, IUrlOpener urlOpener)
    {
        _settings ??= settings;
        _http ??= http;
        _audio ??= audio;
        _log ??= log;
        _urlOpener ??= urlOpener;
    }
}
