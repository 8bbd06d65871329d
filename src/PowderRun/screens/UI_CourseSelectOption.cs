using System.Globalization;
using PowderRun.Engine;
using PowderRun.Engine.Audio;
using PowderRun.Engine.Rendering;
using PowderRun.Engine.UI;
using PowderRun.Social;
using PowderRun.State;

namespace PowderRun.Screens;

/// <summary>One slope row of the selection list: its number, gate count, state picture and friends.</summary>
public sealed class UI_CourseSelectOption : Component
{
    public const string DisplayCourse = "Slope #{0:N0}";

    public const int IconLocked = 0;
    public const int IconCurrent = 1;
    public const int IconCompleted = 2;
    public const int IconSilver = 3;
    public const int IconGold = 4;

    public Text? CourseText;

    /// <summary>The row's panel, tinted while the slope is locked.</summary>
    public Image? Background;
    public Rgba LockedTint = Rgba.FromHex("#d5e0ea");
    public Text? FlagsText;
    public Image? Icon;
    public Sprite?[] Icons = new Sprite?[5];

    /// <summary>A short word under the state picture, so the state reads without its colour.</summary>
    public Text? IconMark;
    public string[] IconMarks = ["", "Next", "Done", "Silver", "Gold"];
    public Element? FriendsList;
    public Image?[] FriendsPhotos = new Image?[3];
    public AudioClip? ButtonSound;
    public AudioClip? ButtonSoundBad;
    public int Level;
    public AudioPlayer? Audio;
    public DONE_AskToPlay? AskToPlay;

    /// <summary>Which entry of <see cref="Icons"/> the row shows.</summary>
    public int IconIndex { get; private set; }

    public bool IsLocked => GlobalVars.CurrentLevel < Level;

    protected override void Awake() => Audio ??= Element.GetComponent<AudioPlayer>();

    public void SetUp(int level, DONE_AskToPlay asktoplay)
    {
        for (int i = 0; i < FriendsPhotos.Length; i++)
            FriendsPhotos[i]?.Element.SetActive(false);
        AskToPlay = asktoplay;
        Level = level;
        if (CourseText is not null)
            CourseText.Value = string.Format(CultureInfo.InvariantCulture, DisplayCourse, Level);
        if (FlagsText is not null)
            FlagsText.Value = GlobalVars.GetLevelFlags(Level).ToString(CultureInfo.InvariantCulture);

        IconIndex = PictureFor(Level);
        if (Background is not null)
            Background.Color = IconIndex == IconLocked ? LockedTint : Rgba.White;
        if (Icon is not null)
            Icon.Sprite = Icons[IconIndex];
        if (IconMark is not null)
            IconMark.Value = IconMarks[IconIndex];

        if (GlobalVars.UsingFacebook())
            FillFriendsList();
        else
            FriendsList?.SetActive(false);
    }

    /// <summary>The state picture of a slope: locked, next to play, completed, silver or gold.</summary>
    public static int PictureFor(int level)
    {
        if (GlobalVars.CurrentLevel < level)
            return IconLocked;
        if (level == GlobalVars.CurrentLevel)
            return IconCurrent;
        int trophy = level < GlobalVars.Trophies.Length ? GlobalVars.Trophies[level] : 0;
        return trophy switch
        {
            2 => IconSilver,
            3 => IconGold,
            _ => IconCompleted,
        };
    }

    // the running slot index, shared by the scan and the picture callbacks it starts
    private int _slot;

    /// <summary>Shows the picture of the first friend who has reached this slope: a cached one, or the first to arrive.</summary>
    public void FillFriendsList()
    {
        FriendsList?.SetActive(true);
        _slot = 0;
        if (FacebookData.Friends.Count == 0)
            return;
        foreach (var friend in FacebookData.Friends)
        {
            if (_slot != 0)
                break;
            if (!friend.TryGetValue("id", out var idValue) || idValue is not string id)
                continue;
            if (!FacebookData.FriendLevels.TryGetValue(id, out int reached) || reached != Level)
                continue;
            var photo = FriendsPhotos[_slot];
            photo?.Element.SetActive(true);
            if (FacebookData.FriendImages.TryGetValue(id, out var picture))
            {
                if (photo is not null)
                    photo.Sprite = picture;
                _slot++;
            }
            else
            {
                FBGraph.LoadFriendImgFromID(id, arrived => OnPicture(id, arrived));
            }
        }
    }

    private void OnPicture(string id, Sprite picture)
    {
        // a row of a list that has gone since the request keeps nothing
        if (IsDestroyed)
            return;
        var log = Host.Services.Log;
        // the id names a friend: only a verbose log keeps it
        log.Detail("Got Picture " + id);
        FacebookData.FriendImages.TryAdd(id, picture);
        log.Info("Got Picture " + picture.Size.X.ToString(CultureInfo.InvariantCulture) + " x " + picture.Size.Y.ToString(CultureInfo.InvariantCulture));
        if (_slot <= 2 && FriendsPhotos[_slot] is { } photo)
            photo.Sprite = picture;
        _slot++;
    }

    public void CLICK_Button()
    {
        if (IsLocked)
        {
            if (ButtonSoundBad is not null)
                Audio?.PlayOneShot(ButtonSoundBad);
            return;
        }
        if (GlobalVars.Sound == 1 && ButtonSound is not null)
            Audio?.PlayOneShot(ButtonSound);
        AskToPlay?.Invoke(Level);
    }
}
