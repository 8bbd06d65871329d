using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.Audio;
using PowderRun.Screens;
using PowderRun.Social;
using PowderRun.State;
using ZEMGS;

namespace PowderRun.Race;

// The run from countdown to result: clock, try, scoring, saves and the windows that follow.
public sealed partial class GameController
{
    public const string SelectScreen = ScreenNames.Select;
    public const float CountStepSeconds = 0.5f;

    public int StartCounter;
    public bool TimerRunning;

    /// <summary>
    /// Tween handlers are created on first use and kept, so the three number steps share one
    /// delegate.
    /// </summary>
    private Action<ITween<float>>? _counterScale;
    private Action<ITween<float>>? _goScale;
    private Action<ITween<float>>? _buttonsFade;

    public void StartRace()
    {
        Simulation.TimeSeconds = 0;
        Simulation.TimeMinutes = 0;
        CounterNumber.Element.SetActive(false);
        CounterGo.Element.SetActive(false);
        DoCounter();
    }

    /// <summary>One countdown step: a number zooms in, holds, and the next step follows a second later.</summary>
    public void DoCounter()
    {
        // Values 0, 1 and 2 each show a sprite for one second; 3 moves on to the go sign. With its
        // 0.5 s zoom and the 0.5 s button fade, skiing starts about 4 seconds after StartRace.
        if (StartCounter == 3)
        {
            DoCounterGo();
            return;
        }
        CounterGo.Element.SetActive(false);
        CounterNumber.Element.SetActive(true);
        CounterNumber.Sprite = CounterNumbers[StartCounter];
        PlaySound(SOUND_CounterNumber);

        // Zero size hides the new sprite until the tween first writes a scale; otherwise it could
        // flash at the size 1 left by the previous step.
        CounterNumber.Element.LocalScale = new Vector3(0, 0, 1);
        _counterScale ??= t => CounterNumber.Element.LocalScale = new Vector3(t.CurrentValue, t.CurrentValue, 1);
        // The inner tween has no progress handler and serves only as a half-second timer that
        // holds the number before the next step.
        TweenFactory.Tween(null, 10f, 1f, CountStepSeconds, TweenScaleFunctions.Linear, _counterScale, _ =>
            TweenFactory.Tween(null, 10f, 1f, CountStepSeconds, TweenScaleFunctions.Linear, null, _ =>
            {
                StartCounter++;
                DoCounter();
            }));
    }

    public void DoCounterGo()
    {
        CounterGo.Element.SetActive(true);
        CounterNumber.Element.SetActive(false);
        PlaySound(SOUND_CounterGo);

        CounterGo.Element.LocalScale = new Vector3(0, 0, 1);
        _goScale ??= t => CounterGo.Element.LocalScale = new Vector3(t.CurrentValue, t.CurrentValue, 1);
        _buttonsFade ??= t => MoveButtonsOpacity.Alpha = t.CurrentValue;
        TweenFactory.Tween(null, 10f, 1f, CountStepSeconds, TweenScaleFunctions.Linear, _goScale, _ =>
        {
            MoveButtons.SetActive(true);
            TweenFactory.Tween(null, 0f, 1f, CountStepSeconds, TweenScaleFunctions.Linear, _buttonsFade, _ =>
            {
                CounterGo.Element.SetActive(false);
                StartSkiing();
            });
        });
    }

    public void StartSkiing()
    {
        MapY = 0;
        var countdown = Simulation;
        Simulation = new RaceSimulation(countdown.Course) { Observer = this };
        // A steering key held through the countdown steers from the start.
        Simulation.SetLeft(countdown.LeftHeld);
        Simulation.SetRight(countdown.RightHeld);
        if (_replay is not null)
            Simulation.Replay(_replay);
        else
            Simulation.Record();
        _startFrame = Host.Time.FrameCount;
        _owedMicros = 0;

        PlayMusic(MUSIC_Race);

        TimerRunning = true;
        // The clock, steering step 0 and movement tick 0 all fall at the start.
        Simulation.Start(countdown.FlagsLeft);
        StartGhost();

        PS_SkierTrail.Play();
        PauseButton.SetActive(true);

        // The try is spent here and saved at once, so leaving the race cannot give it back; the file is written
        // off the frame, which would otherwise wait for the disk as the skier sets off. A replay spends none.
        if (!IsReplay)
        {
            GlobalVars.Lives -= 1;
            GlobalVars.SaveInBackground();
        }
    }

    private int _startFrame = -1;
    /// <summary>
    /// Fraction of a microsecond not yet passed to the simulation, which takes whole ones.
    /// </summary>
    private double _owedMicros;

    /// <summary>Moves the race clock on by the frame's game time while the race runs and is not paused.</summary>
    protected override void Update(in FrameTime time)
    {
        if (!TimerRunning || GlobalVars.Paused || time.FrameCount == _startFrame)
            return;
        // Paused frames return before this line, so their time is dropped and not caught up later.
        // A 16666.7 µs frame advances 16666 and keeps 0.7; the next makes 16667.4, advances 16667
        // and keeps 0.4. Without the carry the race would slowly fall behind game time.
        _owedMicros += time.Delta * 1e6;
        long micros = (long)_owedMicros;
        _owedMicros -= micros;
        Simulation.Advance(micros);
        // The ghost gets the same whole microseconds as the skier, so both stay on one clock.
        AdvanceGhost(micros);
    }

    /// <summary>After the finish row: confetti, trophy and best time, save, and the result window.</summary>
    public void EndHeat()
    {
        PauseButton.SetActive(false);

        var confetti = Confetti.Create(Element);
        confetti.WorldPosition = new Vector3(0, 6, 0);

        if (IsReplay)
        {
            EndReplay();
            return;
        }
        KeepRun();

        int level = GlobalVars.PlayLevel;
        int current = GlobalVars.CurrentLevel;
        RaceRules.ScoreRun(GlobalVars.Trophies, GlobalVars.Times, ref current, level, FlagsMissed, Simulation.TimeCode);
        GlobalVars.CurrentLevel = current;

        GlobalVars.Save();
        if (GlobalVars.UsingFacebook())
            StartRoutine(SendScores());

        EndCourseWindow.SetActive(true);
        var result = EndCourseWindow.GetComponent<UI_EndCourse>()!;
        result.Missed = FlagsMissed;
        result.Retried = RetryRace;
        // the window tells what this run earned; the slope keeps its best code all the same
        result.Open(RaceRules.TrophyForMisses(FlagsMissed), EndCourseFinished);

        BestTime.Display();
    }

    public void EndCourseFinished()
    {
        if (IsReplay)
        {
            Host.Screens.Load(SelectScreen);
            return;
        }
        GlobalVars.Save();
        // Without the ranks component Show would never run, so the player goes straight to the
        // selection screen instead of facing a panel that was not filled.
        if (GlobalVars.UsingFacebook() && EndGameRanks.GetComponent<UI_EndGameRanks>() is not null)
            ShowRanks();
        else
            Host.Screens.Load(SelectScreen);
    }

    /// <summary>Retry on the result window: saved, then the same slope again from its countdown (a new try).</summary>
    public void RetryRace()
    {
        GlobalVars.Save();
        Host.Screens.Load(GlobalVars.Lives > 0 ? ScreenNames.Game : SelectScreen);
    }

    public void ShowRanks()
    {
        EndGameRanks.SetActive(true);
        EndGameRanks.GetComponent<UI_EndGameRanks>()?.Show();
    }

    public void SetBestFriendTime()
    {
        if (GlobalVars.UsingFacebook())
            StartRoutine(GetBestFriendTime());
    }

    public void CLICK_Options()
    {
        // A replay has nothing to pause: Esc leaves it.
        if (IsReplay)
        {
            CLICK_QuitToSelection();
            return;
        }
        PlaySound(ButtonSound);
        PauseButton.SetActive(false);
        // Update returns while this is set, which stops both the simulation and the ghost.
        GlobalVars.Paused = true;
        PauseWindow.SetActive(true);
        PauseWindow.GetComponent<UI_PauseMenu>()!.Open();
    }

    /// <summary>
    /// Brings back only the button CLICK_Options hid; GlobalVars.Paused is not cleared here, and
    /// the clock stands still until it is.
    /// </summary>
    public void CLICK_UnPause() => PauseButton.SetActive(true);

    public void CLICK_OpenOptions()
    {
        PlaySound(ButtonSound);
        OptionsScreen?.Create(Holder);
    }

    /// <summary>
    /// With no gift template assigned, only the click is heard.
    /// </summary>
    public void CLICK_Gifts()
    {
        PlaySound(ButtonSound);
        if (GiftWindow is null)
            return;
        var gifts = GiftWindow.Create(Holder);
        gifts.LocalPosition = Vector3.Zero;
        gifts.LocalEulerAngles = Vector3.Zero;
    }

    public void CLICK_Help() => PlaySound(ButtonSound);

    /// <summary>Leaves the run; the try stays spent and nothing is saved here.</summary>
    public void CLICK_QuitToSelection()
    {
        PlaySound(ButtonSound);
        Host.Screens.Load(SelectScreen);
    }

    /// <summary>
    /// Loads the selection screen and starts no slope itself; EndHeat has already saved a scored
    /// run.
    /// </summary>
    public void CLICK_NextCourse()
    {
        PlaySound(SOUND_FlagGood);
        Host.Screens.Load(SelectScreen);
    }

    /// <summary>
    /// A null clip is ignored, so callers can pass clips that were never assigned.
    /// </summary>
    public void PlaySound(AudioClip? Which)
    {
        if (GlobalVars.Sound != 0 && Which is not null)
            SoundPlayer.PlayOneShot(Which, GlobalVars.SoundVolume);
    }

    /// <summary>
    /// With music off this returns before touching SoundPlayer, so whatever it was playing is left
    /// alone.
    /// </summary>
    public void PlayMusic(AudioClip? Which)
    {
        if (GlobalVars.Music == 0 || Which is null)
            return;
        SoundPlayer.Clip = Which;
        SoundPlayer.Loop = true;
        SoundPlayer.Volume = GlobalVars.MusicVolume;
        SoundPlayer.Play();
    }
}
