using System.Globalization;
using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.Audio;
using PowderRun.Engine.Input;
using PowderRun.Engine.UI;
using PowderRun.Lives;
using PowderRun.Social;
using PowderRun.State;
using PowderRun.Toolkit;
using ZEMGS;

namespace PowderRun.Screens;

/// <summary>
/// The slope list: 250 rows built once per visit, scrolled to the player's slope, with the daily bonus,
/// the out-of-tries offer, the play dialog and the loading cover of the race. The keyboard moves a focus
/// over the rows (Up/Down/PageUp/PageDown/Home/End) and Enter presses the focused row.
/// </summary>
public sealed partial class UI_CourseSelect : Component
{
    public const string DisplayNextBonus = "Daily Bonus In: {0}:{1:00}:{2:00}";
    public const string RaceScreen = ScreenNames.Game;
    public const string BackScreen = ScreenNames.Title;
    public const string GiftsNeedFriendsText = "Friends can send you extra tries as gifts. Connect with Friends on the title screen to receive them here.";
    public const string GiftsNotYetText = "Gifts from your friends will show up here. None have arrived yet.";

    /// <summary>Rows moved by PageUp and PageDown.</summary>
    public const int PageRows = 6;

    public Template? CourseTemplate;
    public Element? CourseList;
    public UI_PlayLevel? PlayLevel;
    public AudioClip? ButtonSound;
    public Element? Viewport;
    public ScrollView? ListView;
    public Element? LoadingScreen;
    public Slider? LoadingProgress;
    public Element? BuidingText;
    public Element? LoadingText;
    public Scrollbar? CourseSlider;
    public Template? GiftWindowTemplate;
    public Template? MBTemplate;
    public Element? Holder;
    public Text? DailyBonusText;
    public Element? FocusMarker;
    public AudioPlayer? SoundPlayer;
    public AdViewer? Ads;

    /// <summary>Height of one row in the list, in canvas units.</summary>
    public float RowHeight = 150f;

    private readonly List<UI_CourseSelectOption> _rows = new(GlobalVars.Levels);
    private int _focus = 1;
    private ScreenLoad? _load;
    private long _bonusShown = long.MinValue;

    public IReadOnlyList<UI_CourseSelectOption> Rows => _rows;

    /// <summary>The slope the keyboard focus is on.</summary>
    public int FocusedLevel => _focus;

    /// <summary>The background load of the race, once started.</summary>
    public ScreenLoad? RaceLoad => _load;

    protected override void Start()
    {
        GlobalVars.Paused = false;
        SoundPlayer = Element.GetComponent<AudioPlayer>();
        Ads = Host.FindWithTag("Ads")?.GetComponent<AdViewer>();

        BuildRows();
        _syncsShown = FacebookData.Syncs;
        _newsShown = FriendNews.Version;

        if (CourseSlider is not null)
            CourseSlider.Value = ScrollValueFor(GlobalVars.CurrentLevel);
        else if (ListView is not null)
            ListView.VerticalValue = ScrollValueFor(GlobalVars.CurrentLevel);
        _focus = Math.Clamp(GlobalVars.CurrentLevel, 1, GlobalVars.Levels);
        PlaceFocus();

        HandOutDailyBonus();
        if (GlobalVars.Lives <= 0 && Ads is not null)
            StartRoutine(OfferATryOnArrival(Ads));
    }

    /// <summary>How long a player without tries waits on arrival for an ad to offer (a game started on this screen loads its first one).</summary>
    public const float ArrivalAdWaitSeconds = 10f;

    // An ad may become ready a moment after the list shows: the offer comes then, unless the player has
    // meanwhile got a try or opened something else.
    private IEnumerator<Wait?> OfferATryOnArrival(AdViewer ads)
    {
        float waited = 0;
        while (!ads.GetAdAvailable())
        {
            if (waited >= ArrivalAdWaitSeconds || GlobalVars.Lives > 0)
                yield break;
            yield return Wait.RealSeconds(0.1f);
            waited += 0.1f;
        }
        if (GlobalVars.Lives <= 0 && (waited == 0 || ListHasFocus))
            OpenOutOfTries();
    }

    /// <summary>Removes whatever rows are in the list and builds one per slope, slope 1 at the top.</summary>
    public void BuildRows()
    {
        if (CourseList is null || CourseTemplate is null)
            return;
        var old = CourseList.Children.ToList();
        foreach (var child in old)
            child.Remove();
        _rows.Clear();
        for (int level = 1; level <= GlobalVars.Levels; level++)
        {
            var row = CourseTemplate.Create(CourseList);
            row.LocalScale = Vector3.One;
            row.LocalEulerAngles = Vector3.Zero;
            row.LocalPosition = new Vector3(0, -RowHeight * (level - 0.5f), 0);
            var option = row.GetComponent<UI_CourseSelectOption>();
            if (option is null)
                continue;
            option.SetUp(level, AskToPlay);
            _rows.Add(option);
        }
        if (ListView is not null)
            ListView.ContentHeight = RowHeight * GlobalVars.Levels;
    }

    /// <summary>The scroll value that opens the list near a slope: 1 (top) up to slope 4, then proportionally lower.</summary>
    public static float ScrollValueFor(int currentLevel) =>
        1f - Math.Clamp(1f / GlobalVars.Levels * (currentLevel - 4), 0f, 1f);

    // the progress sync finished since the rows were drawn: they show its slopes and friends
    private int _syncsShown;
    // the live news changed the friends or their slopes since
    private int _newsShown;

    protected override void Update(in FrameTime time)
    {
        if (_syncsShown != FacebookData.Syncs || _newsShown != FriendNews.Version)
        {
            _syncsShown = FacebookData.Syncs;
            _newsShown = FriendNews.Version;
            foreach (var row in _rows)
                row.SetUp(row.Level, row.AskToPlay!);
        }
        HandOutDailyBonus();
        if (DailyBonusText is not null)
            TitleScreen.ShowBonusCountdown(DailyBonusText, ref _bonusShown);
        HandleKeys(time.RealDelta);
    }

    private void HandOutDailyBonus()
    {
        if (DailyBonusController.TryAward())
            OpenMessageBox(DailyBonusController.AwardTitle, DailyBonusController.AwardText, null, "Continue", "");
    }

    public void AskToPlay(int Level)
    {
        if (GlobalVars.Lives > 0)
        {
            if (PlayLevel is null)
                return;
            PlayLevel.Element.SetActive(true);
            PlayLevel.Element.MoveToLast();
            PlayLevel.Open(Level, SoundPlayer, LoadSlope);
        }
        else if (Ads is not null && Ads.GetAdAvailable())
        {
            OpenOutOfTries();
        }
    }

    private void OpenOutOfTries() =>
        OpenMessageBox("Out of Tries",
            "You are out of tries. Another try will be available in " + GlobalVars.NextLifeText + ". You can earn one now by watching a short ad.",
            DONE_MessageBox_Bonus, "Get One", "Miss Out");

    public void DONE_MessageBox_Bonus(int Answer)
    {
        if (Answer == 1 && Ads is not null)
            Ads.ViewAd(OnAdComplete);
    }

    public void OnAdComplete(bool Succeeded)
    {
        // saved at once: the title screen reloads the saved game, which would otherwise take the try back
        if (Succeeded)
        {
            GlobalVars.Lives += 1;
            GlobalVars.Save();
        }
    }

    public void CLICK_BackToTitle()
    {
        if (_load is not null)
            return;
        if (GlobalVars.Sound > 0)
            PlayButtonSound();
        Host.Screens.Load(BackScreen);
    }

    public void CLICK_Gifts()
    {
        if (GlobalVars.Sound > 0)
            PlayButtonSound();
        // with nothing to list, the button says where gifts come from instead of opening an empty window
        if (GiftWindowTemplate is null || !FacebookData.LoggedIn || GlobalVars.GiftCount == 0)
        {
            OpenMessageBox("Gifts", FacebookData.LoggedIn ? GiftsNotYetText : GiftsNeedFriendsText, null, "OK", "");
            return;
        }
        var window = GiftWindowTemplate.Create(Element);
        window.WorldPosition = Vector3.Zero;
        window.LocalScale = Vector3.One;
        window.MoveToLast();
    }

    public void LoadSlope()
    {
        if (_load is not null)
            return;
        LoadingScreen?.SetActive(true);
        LoadingScreen?.MoveToLast();
        if (LoadingProgress is not null)
            LoadingProgress.Value = 0f;
        StartRoutine(LoadGame());
    }

    private IEnumerator<Wait?> LoadGame()
    {
        yield return null;
        _load = Host.Screens.LoadInBackground(RaceScreen);
        BuidingText?.SetActive(false);
        while (!_load.IsDone && !_load.IsCancelled)
        {
            float p = Math.Clamp(_load.Progress / ScreenLoad.BuiltProgress, 0f, 1f);
            Host.Services.Log.Info("Loading progress: " + (p * 100f).ToString(CultureInfo.InvariantCulture) + "%");
            if (LoadingProgress is not null)
                LoadingProgress.Value = p;
            if (_load.IsSwitching)
            {
                BuidingText?.SetActive(true);
                LoadingText?.SetActive(false);
                LoadingProgress?.Element.SetActive(false);
            }
            yield return null;
        }
        if (_load.IsCancelled)
        {
            // the race could not be built: lift the cover so the player can try again
            _load = null;
            LoadingScreen?.SetActive(false);
        }
    }

    private void PlayButtonSound()
    {
        if (ButtonSound is not null)
            SoundPlayer?.PlayOneShot(ButtonSound);
    }

    private void OpenMessageBox(string title, string text, DONE_MessageBox? done, string ok, string cancel) =>
        MessageBox.OpenMessageBox(MBTemplate, Holder, title, text, done, ok, cancel);
}
