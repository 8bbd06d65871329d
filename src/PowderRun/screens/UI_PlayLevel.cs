using System.Globalization;
using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.Audio;
using PowderRun.Engine.Rendering;
using PowderRun.Engine.UI;
using PowderRun.Race;
using PowderRun.Social;
using PowderRun.State;
using PowderRun.Toolkit;
using ZEMGS;

namespace PowderRun.Screens;

/// <summary>
/// "Do you want to ski this slope?": shows the best time, spins open in 0.5 s, and on OK or Cancel spins
/// shut in 1.5 s; only a confirmed close sets the slope to play and calls back.
/// </summary>
public sealed partial class UI_PlayLevel : AnsweredWindow
{
    public const string DisplayCoursePlay = "Do you want to ski Slope #{0:N0}?";
    public const string DisplayCoursePlayBestTime = "Do you want to ski Slope #{0:N0}?\nBest time: {1}:{2:00}";
    public const string DisplayCourseTitle = "Slope #{0:N0}?";
    public const string RankingUnavailableText = "Friends' times could not be loaded right now.";

    public Text? Title;
    public Text? Message;
    public AudioClip? TitleEndSound;
    public Element? Window;
    public Element? Button_InviteFriends;
    /// <summary>Says why the friends' list stays empty when the server could not be asked.</summary>
    public Text? RankingStatus;
    public Element? FriendsScoresWindow;
    public Element? FriendsScoresPanel;
    public Template? FriendsScoresTemplate;
    /// <summary>The window's picture, tall with the friends' area and short without it.</summary>
    public Image? Panel;
    public Sprite? FullPanel;
    public Sprite? CompactPanel;
    /// <summary>The title, picture and question, and the answer buttons: drawn together when the window is short.</summary>
    public Element? Top;
    public Element? Answers;
    public int Level;
    public DONE_PlaySlope? Finished;


    protected override void Start()
    {
        if (GlobalVars.Music == 0)
            SoundPlayer?.Stop();
    }

    public void Open(int SelectedLevel, AudioPlayer? player, DONE_PlaySlope? end)
    {
        Finished = end;
        Level = SelectedLevel;
        SoundPlayer = player;
        IsClosing = false;

        int best = SelectedLevel < GlobalVars.Times.Length ? GlobalVars.Times[SelectedLevel] : 0;
        if (Message is not null)
        {
            Message.Value = best != 0
                ? string.Format(CultureInfo.InvariantCulture, DisplayCoursePlayBestTime, SelectedLevel, best / 100, best % 100)
                : string.Format(CultureInfo.InvariantCulture, DisplayCoursePlay, SelectedLevel);
        }
        if (Title is not null)
            Title.Value = string.Format(CultureInfo.InvariantCulture, DisplayCourseTitle, Level);

        LayOut(compact: !GlobalVars.UsingFacebook());
        ResetGhost();
        if (GlobalVars.UsingFacebook())
        {
            FriendsScoresWindow?.SetActive(true);
            Button_InviteFriends?.SetActive(FacebookData.Friends.Count == 0);
            if (FriendsScoresPanel is not null)
            {
                var children = FriendsScoresPanel.Children.ToList();
                foreach (var child in children)
                    child.Remove();
            }
        }
        else
        {
            Button_InviteFriends?.SetActive(false);
            FriendsScoresWindow?.SetActive(false);
        }

        TweenFactory.Tween(WindowTransition.OpenKeyPrefix + RandomSuffix(), 0f, 1f, 0.5f, TweenScaleFunctions.Linear, t => Spin(t.CurrentValue), _ =>
        {
            if (Window is not null)
                Window.LocalEulerAngles = Vector3.Zero;
        });

        if (GlobalVars.UsingFacebook() && FacebookData.Friends.Count > 0)
            FillFriends();
    }

    /// <summary>True while the window is short, with no friends' area.</summary>
    public bool IsCompact { get; private set; }

    private void LayOut(bool compact)
    {
        IsCompact = compact;
        var full = FullPanel?.Size ?? Vector2.Zero;
        var small = CompactPanel?.Size ?? full;
        if (Panel is not null && FullPanel is not null && CompactPanel is not null)
            Panel.Sprite = compact ? CompactPanel : FullPanel;
        // the short window loses the band between question and answers: its top and bottom move in by half
        float shift = compact ? (full.Y - small.Y) / 2f : 0f;
        if (Top is not null)
            Top.LocalPosition = new Vector3(0, -shift, 0);
        if (Answers is not null)
            Answers.LocalPosition = new Vector3(0, shift, 0);
    }

    public void CLICK_Invite()
    {
        PlayButtonSound();
        FBShare.SendInvites();
        Button_InviteFriends?.SetActive(false);
    }

    // the live news said a friend's time (or the friend list) changed while the dialog was open: the ranking is asked for again
    private int _newsShown;
    private int _rankingAsked;

    protected override void Update(in FrameTime time)
    {
        if (_newsShown == FriendNews.TimesVersion || IsClosing || Level < 1 || !GlobalVars.UsingFacebook() || FacebookData.Friends.Count == 0)
            return;
        if (FriendsScoresPanel is not null)
        {
            foreach (var child in FriendsScoresPanel.Children.ToList())
                child.Remove();
        }
        FillFriends();
    }

    public void FillFriends()
    {
        _newsShown = FriendNews.TimesVersion;
        Button_InviteFriends?.SetActive(FacebookData.Friends.Count == 0);
        if (RankingStatus is not null)
            RankingStatus.Value = "";
        StartRoutine(GetRankedFriends());
    }

    /// <summary>The first friend record whose "id" is <paramref name="ID"/>, or null.</summary>
    public static Dictionary<string, object>? GetFriend(string ID)
    {
        foreach (var friend in FacebookData.Friends)
        {
            if (friend.TryGetValue("id", out var id) && id is string s && s == ID)
                return friend;
        }
        return null;
    }

    public override void End(int RetVal)
    {
        IsClosing = true;
        // only a confirmed race takes the chosen friend's run along
        GameController.PendingFriendGhost = RetVal == 1 ? FriendGhostRun : null;
        _ghostAsk++;
        SoundPlayer?.Stop();
        if (GlobalVars.Music >= 1 && TitleEndSound is not null)
            SoundPlayer?.PlayOneShot(TitleEndSound, GlobalVars.MusicVolume);
        TweenFactory.Tween(WindowTransition.CloseKeyPrefix + RandomSuffix(), 1f, 0f, 1.5f, TweenScaleFunctions.Linear, t => Spin(t.CurrentValue), _ =>
        {
            Element.SetActive(false);
            IsClosing = false;
            if (RetVal == 1)
            {
                GlobalVars.PlayLevel = Level;
                Finished?.Invoke();
            }
        });
    }

    private string RandomSuffix() => Host.Services.Random.Range(0, 1000).ToString(CultureInfo.InvariantCulture);

    // the dialog grows and turns in place: opacity, scale and one full turn follow the same value
    private void Spin(float v)
    {
        var group = Element.GetComponent<OpacityGroup>();
        if (group is not null)
            group.Alpha = v;
        if (Window is not null)
        {
            Window.LocalScale = new Vector3(v, v, v);
            Window.LocalEulerAngles = new Vector3(0, 0, v * 360f);
        }
    }
}
