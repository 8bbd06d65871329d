using System.Numerics;
using PowderRun.Engine;
using PowderRun.State;
using ZEMGS;

namespace PowderRun.Race;

// The skier: integer physics advanced in fixed ticks, steering, jumps, crashes and the row tests.
public sealed partial class GameController
{
    public const int CrashPicture = 10;
    public const int JumpTicks = 40;
    public const int CrashTicks = 15;
    public const float JumpHeight = 75f;
    public const float RotateInterval = 0.15f;
    public const string JumpTweenKey = "SkierJump";

    public int SkierPosition = 4;
    public int SkierSpeedX;
    public int SkierSpeedY = 1;
    public int[] SkierMaxXSpeed = new int[10];
    public int[] SkierMaxYSpeed = new int[10];
    public int SkierY = 273;
    public int JumpCounter;
    public int CrashCounter;
    public Vector3 SkierStartPos;
    public bool ButtonLeftDown;
    public bool ButtonRightDown;
    public float MoveTimerSpeed = 0.02f;
    public int MapCheckIndex;
    public int MapCheckY;
    public int FlagsMissed;

    private Vector3 _jumpOffset;
    private Action<ITween<float>>? _jumpProgress;
    private Action<ITween<float>>? _jumpUp;
    private Action<ITween<float>>? _jumpDown;

    private void FillSpeedTables()
    {
        int[] across = [-4, -3, -2, -1, 0, 0, 1, 2, 3, 4];
        int[] down = [1, 2, 3, 4, 5, 5, 4, 3, 2, 1];
        Array.Copy(across, SkierMaxXSpeed, 10);
        Array.Copy(down, SkierMaxYSpeed, 10);
    }

    public void PRESS_LeftButton() => ButtonLeftDown = true;
    public void PRESS_RightButton() => ButtonRightDown = true;
    public void RELEASE_LeftButton() => ButtonLeftDown = false;
    public void RELEASE_RightButton() => ButtonRightDown = false;

    public void CLICK_Jump()
    {
        if (CrashCounter > 0 || JumpCounter > 0 || !TimerRunning || GlobalVars.Paused)
            return;
        PlaySound(ButtonSound);
        StartJump(0);
    }

    /// <summary>
    /// Runs a movement tick every <see cref="MoveTimerSpeed"/> seconds of game time. Ticks owed by a frame
    /// longer than the interval all run in it, so the slope keeps its speed at any frame rate and a jump's
    /// 40 ticks last exactly as long as its rise and fall.
    /// </summary>
    private IEnumerator<Wait?> MoveTimer()
    {
        float owed = 0;
        while (true)
        {
            if (!TimerRunning)
                yield break;
            if (!GlobalVars.Paused)
                MoveSkier();
            owed -= MoveTimerSpeed;
            while (owed < 0)
            {
                yield return null;
                owed += Host.Time.Delta;
            }
        }
    }

    private static readonly Wait s_rotateWait = Wait.Seconds(RotateInterval);

    private IEnumerator<Wait?> RotateTimer()
    {
        while (true)
        {
            if (!TimerRunning)
                yield break;
            if (JumpCounter == 0 && CrashCounter == 0 && !GlobalVars.Paused)
                Steer();
            yield return s_rotateWait;
        }
    }

    /// <summary>One turn step: left wins when both are held.</summary>
    private void Steer()
    {
        int before = SkierPosition;
        if (ButtonLeftDown)
        {
            if (SkierPosition > 0)
                SkierPosition--;
        }
        else if (ButtonRightDown)
        {
            if (SkierPosition < 9)
                SkierPosition++;
        }
        if (SkierPosition != before)
            ShowSkierFrame(SkierPosition);
    }

    /// <summary>One movement tick.</summary>
    public void MoveSkier()
    {
        if (!TimerRunning || GlobalVars.Paused)
            return;

        if (JumpCounter >= 1)
        {
            JumpCounter--;
            if (JumpCounter == 0)
                EndJump();
        }

        int down;
        int across;
        if (CrashCounter >= 1)
        {
            CrashCounter--;
            if (CrashCounter == 0)
            {
                ShowSkierFrame(SkierPosition);
                SkierSpeedX = 0;
                SkierSpeedY = 0;
                PS_SkierTrail.Play();
            }
            // A crashed skier slides on at half its speeds.
            down = SkierSpeedY / 2;
            across = SkierSpeedX / 2;
        }
        else
        {
            SkierSpeedY = RaceRules.StepToward(SkierSpeedY, SkierMaxYSpeed[SkierPosition]);
            SkierSpeedX = RaceRules.StepToward(SkierSpeedX, SkierMaxXSpeed[SkierPosition]);
            down = SkierSpeedY;
            across = SkierSpeedX;
        }

        MapY += down;
        SkierY += down;
        UpdateMapY();

        var at = SkierGroup.LocalPosition;
        float x = RaceRules.ClampX(at.X + across);
        SkierGroup.LocalPosition = new Vector3(x, at.Y, at.Z);
        MapCheckMarker.LocalPosition = new Vector3(x, -MapCheckY, 1);

        if (SkierY <= MapCheckY)
            return;
        TestRow(MapCheckIndex, (int)x);
        MapCheckIndex++;
        MapCheckY += RowHeight(MapCheckIndex) + SpaceBetweenRows;
    }

    /// <summary>The skier has reached row <paramref name="row"/> at whole x <paramref name="s"/>.</summary>
    private void TestRow(int row, int s)
    {
        var image = ARRAY_MapBitmaps[row];
        if (image is null)
            return;
        var element = image.Element;
        // Rows the skier has reached draw above it.
        element.SetParent(LAYER_MapOverSkier);

        int left = (int)element.LocalPosition.X;
        int width = (int)image.Size.X;
        bool inside = RaceRules.IsInside(left, width, s);

        switch (MapType[row])
        {
            case MAP_Tree:
                if (inside)
                    StartCrash();
                break;
            case MAP_Mogul:
                if (JumpCounter == 0 && inside)
                    StartCrash();
                break;
            case MAP_Flag:
            case MAP_Flag2:
                GlobalVars.FlagsLeft--;
                if (inside)
                {
                    PlaySound(SOUND_FlagGood);
                    image.Sprite = FlagPictures[MapType[row] == MAP_Flag ? 1 : 3];
                    if (RaceRules.ClipsPole(left, width, s))
                        StartCrash();
                }
                else
                {
                    MissGate();
                }
                break;
            case MAP_Finish:
                if (inside)
                    PlaySound(SOUND_FlagGood);
                else
                    MissGate();
                SoundPlayer.Stop();
                PlaySound(MUSIC_End);
                PlaySound(SOUND_Crowd);
                GlobalVars.FlagsLeft--;
                TimerRunning = false;
                EndHeat();
                break;
        }
    }

    private void MissGate()
    {
        PlaySound(SOUND_FlagBad);
        FlagsMissed++;
        GlobalVars.AddToClock(RaceRules.MissPenaltySeconds);
    }

    public void StartJump(int ID)
    {
        if (JumpCounter != 0 || CrashCounter != 0)
            return;
        PS_SkierTrail.Stop();
        JumpCounter = JumpTicks;
        SkierStartPos = SkierImage.Element.LocalPosition;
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

    public void EndJump()
    {
        PS_SkierTrail.Play();
        JumpCounter = 0;
        ShowSkierFrame(SkierPosition);
        PlaySound(SOUND_Land);
    }

    public void StartCrash()
    {
        if (CrashCounter > 0)
            return;
        PS_SkierTrail.Stop();
        PlaySound(SOUND_Crash);
        JumpCounter = 0;
        CrashCounter = CrashTicks;
        SkierImage.Element.LocalPosition = SkierStartPos;
        TweenFactory.RemoveTweenKey(JumpTweenKey, TweenStopBehavior.DoNotModify);
        ShowSkierFrame(CrashPicture);
    }

    private void ShowSkierFrame(int index)
    {
        if (index >= 0 && index < SkierFrames.Length)
            SkierImage.Sprite = SkierFrames[index];
    }
}
