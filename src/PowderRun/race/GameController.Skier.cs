using System.Numerics;
using PowderRun.Engine;
using PowderRun.State;
using ZEMGS;

namespace PowderRun.Race;

// The skier as the race simulation moves it: its picture, jumps and crashes on screen, and the row tests'
// sounds and pictures. The rules themselves are the simulation's.
public sealed partial class GameController : IRaceObserver
{
    public const int CrashPicture = 10;
    public const int JumpTicks = RaceSimulation.JumpTicks;
    public const int CrashTicks = RaceSimulation.CrashTicks;
    public const float JumpHeight = 75f;
    public const float RotateInterval = RaceSimulation.SteerMicros / 1e6f;
    public const string JumpTweenKey = "SkierJump";

    /// <summary>The race's rules, gates and clock; made afresh for every course and every start, and the race
    /// the player state's race fields read from then on.</summary>
    public RaceSimulation Simulation
    {
        get => _simulation;
        private set => _simulation = GlobalVars.Race = value;
    }

    private RaceSimulation _simulation = new(new RaceCourse(1, []));

    public int SkierPosition { get => Simulation.SkierPosition; set => Simulation.SkierPosition = value; }
    public int SkierSpeedX { get => Simulation.SkierSpeedX; set => Simulation.SkierSpeedX = value; }
    public int SkierSpeedY { get => Simulation.SkierSpeedY; set => Simulation.SkierSpeedY = value; }
    public int SkierY { get => Simulation.SkierY; set => Simulation.SkierY = value; }
    public int JumpCounter { get => Simulation.JumpCounter; set => Simulation.JumpCounter = value; }
    public int CrashCounter { get => Simulation.CrashCounter; set => Simulation.CrashCounter = value; }
    public int MapCheckIndex { get => Simulation.MapCheckIndex; set => Simulation.MapCheckIndex = value; }
    public int MapCheckY { get => Simulation.MapCheckY; set => Simulation.MapCheckY = value; }
    public int FlagsMissed { get => Simulation.FlagsMissed; set => Simulation.FlagsMissed = value; }
    public bool ButtonLeftDown { get => Simulation.LeftHeld; set => Simulation.SetLeft(value); }
    public bool ButtonRightDown { get => Simulation.RightHeld; set => Simulation.SetRight(value); }

    public int[] SkierMaxXSpeed = new int[10];
    public int[] SkierMaxYSpeed = new int[10];

    private void FillSpeedTables()
    {
        RaceSimulation.MaxXSpeed.CopyTo(SkierMaxXSpeed);
        RaceSimulation.MaxYSpeed.CopyTo(SkierMaxYSpeed);
    }

    /// <summary>The skier picture's resting place within the skier group; a jump rises from it and lands on it.</summary>
    public Vector3 SkierStartPos;
    public float MoveTimerSpeed = 0.02f;

    private Vector3 _jumpOffset;
    private Action<ITween<float>>? _jumpProgress;
    private Action<ITween<float>>? _jumpUp;
    private Action<ITween<float>>? _jumpDown;

    public void PRESS_LeftButton()
    {
        if (!IsReplay)
            ButtonLeftDown = true;
    }

    public void PRESS_RightButton()
    {
        if (!IsReplay)
            ButtonRightDown = true;
    }

    public void RELEASE_LeftButton() => ButtonLeftDown = false;
    public void RELEASE_RightButton() => ButtonRightDown = false;

    /// <summary>The jump button: the jump starts at the next movement tick.</summary>
    public void CLICK_Jump()
    {
        if (CrashCounter > 0 || JumpCounter > 0 || !TimerRunning || GlobalVars.Paused)
            return;
        if (Simulation.PressJump())
            PlaySound(ButtonSound);
    }

    /// <summary>One movement tick at once, outside the clock (the race's own ticks come from the clock); a pressed jump starts first.</summary>
    public void MoveSkier()
    {
        if (!TimerRunning || GlobalVars.Paused)
            return;
        Simulation.MovementTick();
    }

    public void StartJump(int ID) => Simulation.StartJump();

    public void StartCrash() => Simulation.StartCrash();

    void IRaceObserver.Turned() => ShowSkierFrame(SkierPosition);

    void IRaceObserver.JumpStarted()
    {
        PS_SkierTrail.Stop();
        _jumpOffset = Vector3.Zero;
        _jumpProgress ??= t =>
        {
            _jumpOffset.Y = t.CurrentValue;
            SkierStartPos.X = SkierImage.Element.LocalPosition.X;
            SkierImage.Element.LocalPosition = SkierStartPos + _jumpOffset;
        };
        _jumpDown ??= _ => SkierImage.Element.LocalPosition = SkierStartPos;
        _jumpUp ??= _ => TweenFactory.Tween(JumpTweenKey, JumpHeight, 0f, MoveTimerSpeed * 20, TweenScaleFunctions.Linear, _jumpProgress, _jumpDown);
        TweenFactory.Tween(JumpTweenKey, 0f, JumpHeight, MoveTimerSpeed * 20, TweenScaleFunctions.Linear, _jumpProgress, _jumpUp);
    }

    void IRaceObserver.Landed()
    {
        PS_SkierTrail.Play();
        // The rules' landing puts the picture down too, so a jump started at once rises from the resting place.
        TweenFactory.RemoveTweenKey(JumpTweenKey, TweenStopBehavior.DoNotModify);
        SkierImage.Element.LocalPosition = SkierStartPos;
        ShowSkierFrame(SkierPosition);
        PlaySound(SOUND_Land);
    }

    void IRaceObserver.Crashed()
    {
        PS_SkierTrail.Stop();
        PlaySound(SOUND_Crash);
        SkierImage.Element.LocalPosition = SkierStartPos;
        TweenFactory.RemoveTweenKey(JumpTweenKey, TweenStopBehavior.DoNotModify);
        ShowSkierFrame(CrashPicture);
    }

    void IRaceObserver.StoodUp()
    {
        ShowSkierFrame(SkierPosition);
        PS_SkierTrail.Play();
    }

    void IRaceObserver.Moved()
    {
        MapY = Simulation.MapY;
        UpdateMapY();
        var at = SkierGroup.LocalPosition;
        SkierGroup.LocalPosition = new Vector3(Simulation.SkierX, at.Y, at.Z);
        MapCheckMarker.LocalPosition = new Vector3(Simulation.SkierX, -MapCheckY, 1);
    }

    void IRaceObserver.RowReached(int row)
    {
        // Rows the skier has reached draw above it.
        ARRAY_MapBitmaps[row]?.Element.SetParent(LAYER_MapOverSkier);
    }

    void IRaceObserver.GatePassed(int row)
    {
        PlaySound(SOUND_FlagGood);
        if (ARRAY_MapBitmaps[row] is { } image)
            image.Sprite = FlagPictures[MapType[row] == MAP_Flag ? 1 : 3];
    }

    void IRaceObserver.GateMissed(int row) => PlaySound(SOUND_FlagBad);

    void IRaceObserver.Finished(bool inside)
    {
        if (inside)
            PlaySound(SOUND_FlagGood);
        SoundPlayer.Stop();
        PlaySound(MUSIC_End);
        PlaySound(SOUND_Crowd);
        TimerRunning = false;
        if (Ghost is not null && !_gapShown)
            ShowGap();
        EndHeat();
    }

    private void ShowSkierFrame(int index)
    {
        if (index >= 0 && index < SkierFrames.Length)
            SkierImage.Sprite = SkierFrames[index];
    }
}
