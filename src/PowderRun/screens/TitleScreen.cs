using System.Globalization;
using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.Audio;
using PowderRun.Engine.UI;
using PowderRun.Lives;
using PowderRun.Social;
using PowderRun.State;
using PowderRun.Toolkit;
using ZEMGS;

namespace PowderRun.Screens;

/// <summary>
/// The title: an entry sequence (screen fade, logo zoom, title zoom, buttons fade), the daily bonus, the
/// music setting, the login state, options and the store link; Play runs the sequence backwards (after the
/// first-play offer when it is due) and loads "Select".
/// </summary>
public sealed class TitleScreen : Component
{
    /// <summary>
    /// Minutes and seconds are padded to two digits, hours are not: 5, 3 and 9 give "Daily Bonus
    /// In: 5:03:09".
    /// </summary>
    public const string DisplayNextBonus = "Daily Bonus In: {0}:{1:00}:{2:00}";
    public const string NextScreen = ScreenNames.Select;
    public const string FirstYear = "2014";

    public OpacityGroup? Screen;
    /// <summary>The tries and daily-bonus badges: shown with the screen, gone with the buttons.</summary>
    public Element? Badges;
    public Element? Title;
    public Element? ZEMRedavaLogo;
    public Element? Buttons;
    public AudioClip? ButtonSound;
    public AudioClip? MusicEndSound;
    public Template? OptionsScreen;
    public Text? VersionText;
    public Text? CaptionText;
    public Template? MBTemplate;
    public Element? Holder;
    public Element? FacebookConnectButton;
    public Element? FacebookInviteButton;
    public Text? FacebookIDText;
    /// <summary>The signed-in player's picture beside the identity line; hidden until it has arrived.</summary>
    public Image? FacebookPhoto;
    /// <summary>Shown with the signed-in player's name.</summary>
    public Element? SignOutButton;
    /// <summary>Opens the friends screen; shown to a signed-in player.</summary>
    public Element? FriendsButton;
    /// <summary>How far off the middle Friends stands when Invite Friends shares its row.</summary>
    public const float FriendsButtonSide = 178f;
    public const string SignedInAs = "Signed in as ";
    public Text? DailyBonusText;
    public Element? HelpWindow;
    public AudioPlayer? SoundPlayer;
    /// <summary>
    /// Checked by the button handlers. Play clears it and nothing in this class sets it again, so
    /// presses stay ignored through the ad offer and the exit.
    /// </summary>
    public bool CanClick = true;
    /// <summary>
    /// The music setting last acted on; Update starts or stops the player when GlobalVars.Music
    /// differs from it.
    /// </summary>
    public int LastMusic;
    public AdViewer? Ads;

    /// <summary>
    /// Starts at a value no real countdown reaches, so the first frame writes the label.
    /// </summary>
    private long _bonusShown = long.MinValue;

    // the frame the exit sequence began in, or -1 before it has
    private long _exitFrame = -1;
    private bool _skipPressed;

    protected override void Start()
    {
        GlobalVars.Load();
        GlobalVars.Paused = false;
        SoundPlayer = Element.GetComponent<AudioPlayer>();
        if (GlobalVars.Music == 0)
            SoundPlayer?.Stop();

        if (CaptionText is not null)
            CaptionText.Value = LegalCaption(GlobalVars.LocalNow().Year);
        if (VersionText is not null)
            VersionText.Value = "Version " + Host.Services.AppVersion;

        if (Screen is not null)
            Screen.Alpha = 0f;
        FadeScreenIn();

        if (GlobalVars.Music == 0)
            SoundPlayer?.Stop();
        Ads = Host.FindWithTag("Ads")?.GetComponent<AdViewer>();
        LastMusic = GlobalVars.Music;
        if (FacebookIDText is not null)
            FacebookIDText.Value = "";
        FacebookConnectButton?.SetActive(false);
        FacebookInviteButton?.SetActive(false);
        FacebookPhoto?.Element.SetActive(false);
        SignOutButton?.SetActive(false);
        FriendsButton?.SetActive(false);
        // coming back to the title after the login has settled shows its outcome again
        var network = Host.Services.Social;
        if (network.IsInitialized && FacebookSyncGame.Find(Host) is not null && (GlobalVars.FacebookID != "" || !network.IsLoggedIn))
            GlobalVars.FacebookInitDone = true;
    }

    /// <summary>The caption at the foot of the screen; its range ends with the current year.</summary>
    public static string LegalCaption(int year) =>
        "\u00a9 " + FirstYear + "-" + year.ToString(CultureInfo.InvariantCulture) + " Zemora Games. All rights reserved.";

    protected override void Update(in FrameTime time)
    {
        // the exit sequence takes 4.5 s; a further press goes to the slopes at once, when it is let go, so
        // the slopes do not take its release for one of their own
        var input = Host.Input;
        if (_exitFrame >= 0 && time.FrameCount > _exitFrame && (input.AnyKeyPressed || input.PointerPressed))
            _skipPressed = true;
        if (_skipPressed && _exitFrame >= 0 && (input.AnyKeyReleased || input.PointerReleased))
        {
            _exitFrame = -1;
            Host.Screens.Load(NextScreen);
        }

        if (GlobalVars.Music != LastMusic)
        {
            LastMusic = GlobalVars.Music;
            if (GlobalVars.Music != 0)
                SoundPlayer?.Play();
            else
                SoundPlayer?.Stop();
        }

        if (GlobalVars.FacebookInitDone)
        {
            GlobalVars.FacebookInitDone = false;
            if (GlobalVars.FacebookID != "")
            {
                FacebookConnectButton?.SetActive(false);
                FacebookInviteButton?.SetActive(FacebookData.InvitableFriends.Count > 0);
                if (FacebookIDText is not null)
                    FacebookIDText.Value = SignedInAs + (GlobalVars.FacebookName != "" ? GlobalVars.FacebookName : GlobalVars.FacebookID);
                SignOutButton?.SetActive(true);
                FriendsButton?.SetActive(true);
                // alone in its row, Friends takes the middle
                if (FriendsButton is not null)
                    FriendsButton.LocalPosition = FriendsButton.LocalPosition with { X = FacebookData.InvitableFriends.Count > 0 ? -FriendsButtonSide : 0 };
            }
            else
            {
                FacebookConnectButton?.SetActive(true);
                FacebookInviteButton?.SetActive(false);
                SignOutButton?.SetActive(false);
                FriendsButton?.SetActive(false);
                FacebookPhoto?.Element.SetActive(false);
                if (FacebookIDText is not null)
                    FacebookIDText.Value = "";
            }
        }

        if (FacebookPhoto is not null && GlobalVars.FacebookPhoto is { } photo && FacebookPhoto.Sprite != photo && GlobalVars.FacebookID != "")
        {
            FacebookPhoto.Sprite = photo;
            FacebookPhoto.Element.SetActive(true);
        }

        // a saved game that could not be read whole is told once, in the player's words
        if (GlobalVars.SaveProblem is { } problem)
        {
            GlobalVars.SaveProblem = null;
            OpenMessageBox("Saved Game", problem, null, "OK", "");
        }

        if (DailyBonusController.TryAward())
            OpenMessageBox(DailyBonusController.AwardTitle, DailyBonusController.AwardText, null, "Continue", "");

        if (DailyBonusText is not null)
            ShowBonusCountdown(DailyBonusText, ref _bonusShown);
    }

    /// <summary>Writes the countdown into <paramref name="label"/> when its whole second changed since <paramref name="shown"/>.</summary>
    public static void ShowBonusCountdown(Text label, ref long shown)
    {
        var now = GlobalVars.LocalNow();
        // Integer division drops the fraction, so 59.9 s and 59.1 s both count as 59 and the label
        // is left alone between them. An empty label is written even when the second is unchanged.
        long second = (GlobalVars.NextDailyBonusTimeStamp.Ticks - now.Ticks) / TimeSpan.TicksPerSecond;
        // the text only changes once a second, so it is not rebuilt every frame
        if (second == shown && label.Value.Length > 0)
            return;
        shown = second;
        label.Value = FormatBonusCountdown(GlobalVars.NextDailyBonusTimeStamp, now);
    }

    /// <summary>The daily-bonus countdown from the hours, minutes and seconds components of the wait.</summary>
    public static string FormatBonusCountdown(DateTime due, DateTime now)
    {
        // A wait of 3,725 s splits into 1 hour, 2 minutes and 5 seconds and reads "1:02:05".
        var span = new TimeSpan(due.Ticks - now.Ticks);
        return string.Format(CultureInfo.InvariantCulture, DisplayNextBonus, span.Hours, span.Minutes, span.Seconds);
    }

    public void BUTTON_CLICK_Play()
    {
        if (!CanClick)
            return;
        CanClick = false;
        // Stopped first because the end sound and the button sound play through this same player.
        SoundPlayer?.Stop();
        if (GlobalVars.Music == 1 && MusicEndSound is not null)
            SoundPlayer?.PlayOneShot(MusicEndSound);
        PlayButtonSound();
        // The offer stays due until an ad has been watched to success; declining it leaves the
        // flag set for the next Play.
        if (GlobalVars.FirstTimeBonus)
            DoFirstTimeAd();
        else
            FadeButtonsOut();
    }

    public void BUTTON_CLICK_FacebookConnect()
    {
        if (!CanClick)
            return;
        PlayButtonSound();
        // Hidden while the login runs; Update shows it again if the outcome arrives without an ID.
        FacebookConnectButton?.SetActive(false);
        FacebookSyncGame.Find(Host)?.CLICK_FacebookConnect();
    }

    public void BUTTON_CLICK_Friends()
    {
        if (!CanClick)
            return;
        CanClick = false;
        PlayButtonSound();
        Host.Screens.Load(ScreenNames.Friends);
    }

    public void BUTTON_CLICK_SignOut()
    {
        if (!CanClick)
            return;
        PlayButtonSound();
        SignOutFlow.Run(Host);
    }

    public void BUTTON_CLICK_Facebookinvite()
    {
        if (!CanClick)
            return;
        PlayButtonSound();
        FBShare.SendInvites();
    }

    public void BUTTON_CLICK_MoreGames()
    {
        if (!CanClick)
            return;
        PlayButtonSound();
        Host.Services.UrlOpener.Open(StoreLink.Address);
    }

    public void BUTTON_CLICK_Options()
    {
        if (!CanClick || OptionsScreen is null || Host.Screens.CurrentRoot is null)
            return;
        PlayButtonSound();
        OptionsScreen.Create(Host.Screens.CurrentRoot);
    }

    public void BUTTON_CLICK_Help()
    {
        if (!CanClick || HelpWindow is null)
            return;
        PlayButtonSound();
        HelpWindow.SetActive(true);
        HelpWindow.MoveToLast();
    }

    private void PlayButtonSound()
    {
        if (GlobalVars.Sound == 1 && ButtonSound is not null)
            SoundPlayer?.PlayOneShot(ButtonSound);
    }

    /// <summary>
    /// Play has already cleared CanClick, so no branch may stop short of the exit: without an ad it
    /// starts at once, otherwise the message box answer or the end of the ad starts it.
    /// </summary>
    private void DoFirstTimeAd()
    {
        if (Ads is null || !Ads.GetAdAvailable())
        {
            FadeButtonsOut();
            return;
        }
        OpenMessageBox("First Play", "Watch a short ad and get two extra tries to start with!", DONE_MessageBox_FirstTime, "Collect", "Miss Out");
    }

    public void DONE_MessageBox_FirstTime(int Answer)
    {
        if (Answer == 1 && Ads is not null)
            Ads.ViewAd(AdComplete);
        else
            FadeButtonsOut();
    }

    /// <summary>
    /// A failed ad grants nothing but still continues to the exit.
    /// </summary>
    public void AdComplete(bool Suceeded)
    {
        if (Suceeded)
        {
            // Two matches the number promised in the offer. Saving at once matters because Start
            // reloads the saved game on the next visit.
            GlobalVars.Lives += 2;
            GlobalVars.FirstTimeBonus = false;
            GlobalVars.Save();
        }
        FadeButtonsOut();
    }

    private void OpenMessageBox(string title, string text, DONE_MessageBox? done, string ok, string cancel) =>
        MessageBox.OpenMessageBox(MBTemplate, Holder, title, text, done, ok, cancel);

    // entry: screen fade, logo zoom, title zoom, buttons fade

    private void FadeScreenIn()
    {
        // All three are hidden so that each can appear at its own step of the entry, which takes 1
        // + 1 + 1 + 0.5 = 3.5 s.
        Title?.SetActive(false);
        ZEMRedavaLogo?.SetActive(false);
        Buttons?.SetActive(false);
        TweenFactory.Tween(TweenKeys.FadeScreenIn, 0f, 1f, 1f, TweenScaleFunctions.Linear, t => SetAlpha(Screen, t.CurrentValue), _ => ZoomLogoIn());
    }

    private void ZoomLogoIn()
    {
        ZEMRedavaLogo?.SetActive(true);
        // Runs beside the zoom under its own name: the logo is opaque after a quarter second while
        // still shrinking from 50 times its size. The zoom, being the longer, carries the chain
        // on.
        TweenFactory.Tween(TweenKeys.FadeLogoIn, 0f, 1f, 0.25f, TweenScaleFunctions.QuadraticEaseOut, t => SetAlpha(ZEMRedavaLogo, t.CurrentValue), null);
        TweenFactory.Tween(TweenKeys.ZoomLogoIn, 50f, 1f, 1f, TweenScaleFunctions.QuadraticEaseOut, t => SetScale(ZEMRedavaLogo, t.CurrentValue), _ => ZoomTitleIn());
    }

    private void ZoomTitleIn()
    {
        Title?.SetActive(true);
        TweenFactory.Tween(TweenKeys.ZoomTitleIn, 50f, 1f, 1f, TweenScaleFunctions.QuadraticEaseOut, t => SetScale(Title, t.CurrentValue), _ => FadeButtonsIn());
    }

    private void FadeButtonsIn()
    {
        Buttons?.SetActive(true);
        TweenFactory.Tween(TweenKeys.FadeScreenIn, 0f, 1f, 0.5f, TweenScaleFunctions.Linear, t => SetAlpha(Buttons, t.CurrentValue), null);
    }

    // exit: buttons fade, title and logo zoom past the viewer, screen fade, then "Select"

    private void FadeButtonsOut()
    {
        _exitFrame = Host.Time.FrameCount;
        TweenFactory.Tween(TweenKeys.FadeButtonsOut, 1f, 0f, 0.5f, TweenScaleFunctions.Linear, t =>
        {
            SetAlpha(Buttons, t.CurrentValue);
            SetAlpha(Badges, t.CurrentValue);
        }, _ =>
        {
            Buttons?.SetActive(false);
            Badges?.SetActive(false);
            ZoomTitleOut();
        });
    }

    private void ZoomTitleOut()
    {
        TweenFactory.Tween(TweenKeys.ZoomTitleOut, 1f, 10f, 1f, TweenScaleFunctions.QuadraticEaseOut, t => SetScale(Title, t.CurrentValue), _ =>
        {
            Title?.SetActive(false);
            ZoomLogoOut();
        });
        // Running from 2 to 0 and skipping values of 1 and above delays the fade inside the same
        // second as the zoom. With the usual quadratic ease-out the value is 2(1 - t)², so the
        // title stays opaque for about 0.29 s and is at 0.5 halfway through.
        TweenFactory.Tween(TweenKeys.FadeTitleOut, 2f, 0f, 1f, TweenScaleFunctions.QuadraticEaseOut, t =>
        {
            if (t.CurrentValue < 1f)
                SetAlpha(Title, t.CurrentValue);
        }, null);
    }

    private void ZoomLogoOut()
    {
        TweenFactory.Tween(TweenKeys.ZoomLogoOut, 1f, 10f, 1f, TweenScaleFunctions.QuadraticEaseOut, t => SetScale(ZEMRedavaLogo, t.CurrentValue), _ =>
        {
            ZEMRedavaLogo?.SetActive(false);
            FadeScreenOut();
        });
        // Same delayed fade as the title's; the zoom beside it decides when the screen fade
        // starts.
        TweenFactory.Tween(TweenKeys.FadeLogoOut, 2f, 0f, 1f, TweenScaleFunctions.QuadraticEaseOut, t =>
        {
            if (t.CurrentValue < 1f)
                SetAlpha(ZEMRedavaLogo, t.CurrentValue);
        }, null);
    }

    private void FadeScreenOut() =>
        TweenFactory.Tween(TweenKeys.FadeScreenOut, 1f, 0f, 2f, TweenScaleFunctions.Linear, t => SetAlpha(Screen, t.CurrentValue), _ =>
        {
            _exitFrame = -1;
            Host.Screens.Load(NextScreen);
        });

    private static void SetAlpha(OpacityGroup? group, float v)
    {
        if (group is not null)
            group.Alpha = v;
    }

    /// <summary>
    /// Looks the group up at every tween step; a missing element or group is skipped by the other
    /// overload.
    /// </summary>
    private static void SetAlpha(Element? e, float v) => SetAlpha(e?.GetComponent<OpacityGroup>(), v);

    private static void SetScale(Element? e, float v)
    {
        // Depth scale is kept, as the zoom concerns width and height.
        if (e is not null)
            e.LocalScale = new Vector3(v, v, e.LocalScale.Z);
    }
}
