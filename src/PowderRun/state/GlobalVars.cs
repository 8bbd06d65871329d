using System.Globalization;
using PowderRun.Engine;
using PowderRun.Engine.Rendering;
using PowderRun.Race;

namespace PowderRun.State;

/// <summary>
/// The player's whole record for the life of the process: progress per slope, tries, bonus timers,
/// sound settings, the race in progress and the social identity. Screens hand values to each other
/// through it. Only the main thread touches it.
/// </summary>
public static partial class GlobalVars
{
    /// <summary>Number of slopes.</summary>
    public const int Levels = SlopeRules.Levels;

    /// <summary>Entries of the progress arrays before the first load.</summary>
    public const int InitialSlots = 255;

    public static int Music = 1;
    public static int Sound = 1;
    public static int Lives = 1;
    public static int CurrentLevel = 1;
    public static float MusicVolume = 1f;
    public static float SoundVolume = 1f;
    public static DateTime NextDailyBonusTimeStamp;
    public static DateTime NextTryTimeStamp;
    public static int MaxLives = 3;

    /// <summary>Best time code per slope, indexed by slope number; 0 = no time.</summary>
    public static int[] Times = new int[InitialSlots];

    /// <summary>Trophy code per slope, indexed by slope number: 0 none, 1 complete, 2 silver, 3 gold.</summary>
    public static int[] Trophies = new int[InitialSlots];

    public static bool DailyBonusReady;
    public static bool FirstTimeBonus;
    public static TimeSpan newLifeInterval = TimeSpan.FromMinutes(20);

    public static string FacebookID = "";
    public static string FacebookName = "";
    public static Sprite? FacebookPhoto;
    public static int GiftCount;
    public static string NextLifeText = "";

    public static int PlayLevel = 1;
    /// <summary>The race being run, or the last one run; the race fields below are its own, not copies.</summary>
    public static RaceSimulation Race = IdleRace();

    /// <summary>Gates still ahead in the race being run.</summary>
    public static int FlagsLeft { get => Race.FlagsLeft; set => Race.FlagsLeft = value; }

    /// <summary>The race clock, whole minutes.</summary>
    public static int TimeMinutes { get => Race.TimeMinutes; set => Race.TimeMinutes = value; }

    /// <summary>The race clock, seconds 0 to 59.</summary>
    public static int TimeSeconds { get => Race.TimeSeconds; set => Race.TimeSeconds = value; }
    public static bool FacebookInitDone;
    public static bool Paused;

    /// <summary>Format of a time: minutes, colon, two-digit seconds.</summary>
    public static string DisplayTime = "{0}:{1:00}";

    public static int LastCourseRank = 100;

    /// <summary>What went wrong reading the saved game, in plain words for the title screen to show once; null when nothing did.</summary>
    public static string? SaveProblem;

    private static bool s_reportedDamage;
    private static string? s_reportedBrokenFile;
    private static bool s_reportedWriteProblem;

    /// <summary>Time after start-up at which the first try regenerates.</summary>
    public static readonly TimeSpan FirstTryDelay = TimeSpan.FromMinutes(20);

    /// <summary>Time after start-up at which the first daily bonus falls due.</summary>
    public static readonly TimeSpan FirstBonusDelay = TimeSpan.FromHours(20);

    static GlobalVars() => ResetToInitial(LocalNow());

    /// <summary>Puts every field back to its value at process start, with <paramref name="startTime"/> as the start.</summary>
    public static void ResetToInitial(DateTime startTime)
    {
        Music = 1;
        Sound = 1;
        Lives = 1;
        CurrentLevel = 1;
        MusicVolume = 1f;
        SoundVolume = 1f;
        NextDailyBonusTimeStamp = startTime + FirstBonusDelay;
        NextTryTimeStamp = startTime + FirstTryDelay;
        MaxLives = 3;
        Times = new int[InitialSlots];
        Trophies = new int[InitialSlots];
        DailyBonusReady = false;
        FirstTimeBonus = false;
        newLifeInterval = TimeSpan.FromMinutes(20);
        FacebookID = "";
        FacebookName = "";
        FacebookPhoto = null;
        GiftCount = 0;
        NextLifeText = "";
        PlayLevel = 1;
        Race = IdleRace();
        FacebookInitDone = false;
        Paused = false;
        DisplayTime = "{0}:{1:00}";
        LastCourseRank = 100;
        SaveProblem = null;
        s_reportedDamage = false;
        s_reportedBrokenFile = null;
        s_reportedWriteProblem = false;
    }

    /// <summary>Local wall-clock now, from the engine's clock once a host exists.</summary>
    public static DateTime LocalNow()
    {
        TimeProvider clock = GameHost.Current?.Services.Clock ?? TimeProvider.System;
        return clock.GetLocalNow().DateTime;
    }

    public static bool IsLivesFull() => Lives >= MaxLives;

    /// <summary>True while a social-network account is connected; every social feature is gated on it.</summary>
    public static bool UsingFacebook() => FacebookID != "";

    /// <summary>Adds seconds to the race clock with one carry into the minutes (penalties are 3 seconds).</summary>
    public static void AddToClock(int Amount) => SlopeRules.AddToClock(ref Race.TimeMinutes, ref Race.TimeSeconds, Amount);

    private static RaceSimulation IdleRace() => new(new RaceCourse(1, []));

    /// <summary>Minutes × 100 + seconds in one integer (1:05 is 105).</summary>
    public static int ToTimeCode(int minutes, int seconds) => SlopeRules.ToTimeCode(minutes, seconds);

    /// <summary>A time code shown as minutes, colon and two-digit seconds (105 is "1:05").</summary>
    public static string FormatTimeCode(int code) => FormatTime(code / 100, code % 100);

    public static string FormatTime(int minutes, int seconds) =>
        string.Format(CultureInfo.InvariantCulture, DisplayTime, minutes, seconds);

    /// <summary>Gates of slope <paramref name="Level"/>; −1 means the slope being played.</summary>
    public static int GetLevelFlags(int Level) => SlopeRules.Gates(Level == -1 ? PlayLevel : Level);

    /// <summary>Seconds between two skier movement ticks on the slope being played.</summary>
    public static float GetLevelMoveTime() => GetLevelMoveTime(PlayLevel);

    /// <summary>Seconds between two skier movement ticks on slope <paramref name="level"/>.</summary>
    public static float GetLevelMoveTime(int level) => SlopeRules.MoveSeconds(level);
}
