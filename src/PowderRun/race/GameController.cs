using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.Audio;
using PowderRun.Engine.Rendering;
using PowderRun.Engine.UI;
using PowderRun.Screens;
using PowderRun.State;

namespace PowderRun.Race;

/// <summary>
/// The race screen's controller: builds the course, counts down, runs the skier in fixed ticks, scores the
/// run and opens the result windows. Each visit to the race screen makes a new one.
/// </summary>
public sealed partial class GameController : Component
{
    // Screen content, set by the race screen's builder.
    public Element MapGroup = null!;
    public Element MapGroupBottom = null!;
    public Element LAYER_Snow = null!;
    public Element LAYER_MapUnderSkier = null!;
    public Element LAYER_MapOverSkier = null!;
    public Template MAPPF_SnowBackground = null!;
    public Template[] MAPPF_Trees = [];
    public Template[] MAPPF_Logs = [];
    public Template[] MAPPF_Flags = [];
    /// <summary>The pictures of the four gate templates, for swapping a passed gate's picture.</summary>
    public Sprite[] FlagPictures = [];
    public Template MAPPF_Start = null!;
    public Template MAPPF_FinishLine = null!;

    public Element SkierGroup = null!;
    public Image SkierImage = null!;
    public Sprite[] SkierFrames = [];
    public ParticleEmitter PS_SkierTrail = null!;
    public Element MapCheckMarker = null!;

    public Element MoveButtons = null!;
    public OpacityGroup MoveButtonsOpacity = null!;
    public Element PauseButton = null!;
    public Image CounterNumber = null!;
    public Image CounterGo = null!;
    public Sprite[] CounterNumbers = [];
    public Template Confetti = null!;
    public Template? OptionsScreen;
    public Template? GiftWindow;
    public Element Holder = null!;

    public UI_BestTime BestTime = null!;
    public UI_FriendBestTime FriendBestTime = null!;
    public Element EndCourseWindow = null!;
    public Element EndGameRanks = null!;
    public Element FirstSlopeHint = null!;
    public Element PauseWindow = null!;

    public AudioClip? ButtonSound;
    public AudioClip? SOUND_FlagGood;
    public AudioClip? SOUND_FlagBad;
    public AudioClip? SOUND_Land;
    public AudioClip? SOUND_Crash;
    public AudioClip? SOUND_Crowd;
    public AudioClip? SOUND_CounterNumber;
    public AudioClip? SOUND_CounterGo;
    public AudioClip? MUSIC_End;
    public AudioClip? MUSIC_Race;

    /// <summary>The race screen's own audio player: music and every sound of the race.</summary>
    public AudioPlayer SoundPlayer = null!;

    protected override void Start()
    {
        FriendBestTime.Element.SetActive(false);
        MapCheckMarker.SetActive(false);
        EndGameRanks.SetActive(false);

        SoundPlayer ??= Element.GetComponent<AudioPlayer>()!;
        PauseButton.SetActive(false);
        GlobalVars.Paused = false;

        BestTime.Display();
        SetBestFriendTime();

        FillSpeedTables();

        MapStartPosition = MapGroup.LocalPosition;
        SkierStartPos = SkierImage.Element.LocalPosition;
        TakeReplay();
        ResetCourse();

        if (GlobalVars.PlayLevel == 1 && !IsReplay)
        {
            FirstSlopeHint.SetActive(true);
            FirstSlopeHint.GetComponent<UI_FirstSlope>()!.Open(StartRace);
        }
        else
        {
            StartRace();
        }

        PS_SkierTrail.Stop();
    }

    /// <summary>Losing the window's focus mid-race opens the pause window, so no time runs unseen.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            PauseIfRacing();
    }

    /// <summary>Opens the pause window if the skier is under way and it is not open yet (a replay has none: it plays on).</summary>
    public void PauseIfRacing()
    {
        if (TimerRunning && !IsReplay && !GlobalVars.Paused && PauseButton.ActiveSelf)
            CLICK_Options();
    }
}
