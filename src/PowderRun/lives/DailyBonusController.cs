using PowderRun.Engine;
using PowderRun.State;

namespace PowderRun.Lives;

/// <summary>Raises <see cref="GlobalVars.DailyBonusReady"/> once every 20 hours of wall-clock time; runs on every screen.</summary>
public sealed class DailyBonusController : Component
{
    public static readonly TimeSpan Interval = TimeSpan.FromHours(20);

    protected override void Awake()
    {
        Element.KeepAcrossScreens();
    }

    protected override void Update(in FrameTime time) => Check(GlobalVars.LocalNow());

    /// <summary>Tries the bonus gives.</summary>
    public const int BonusTries = 2;

    public const string AwardTitle = "Daily Bonus";

    public const string AwardText = "You have been awarded two extra tries. Come back every day for more.";

    /// <summary>
    /// Hands out a bonus that is due: two tries, saved at once; true when one was given (the screen then
    /// tells the player with <see cref="AwardTitle"/> and <see cref="AwardText"/>).
    /// </summary>
    public static bool TryAward()
    {
        if (!GlobalVars.DailyBonusReady)
            return false;
        GlobalVars.DailyBonusReady = false;
        GlobalVars.Lives += BonusTries;
        GlobalVars.Save();
        return true;
    }

    /// <summary>One check at a given local time; true when the bonus fell due.</summary>
    public static bool Check(DateTime now)
    {
        // a clock moved back must not leave the bonus waiting for days
        if (GlobalVars.NextDailyBonusTimeStamp - now > Interval)
            GlobalVars.NextDailyBonusTimeStamp = now + Interval;
        if (GlobalVars.NextDailyBonusTimeStamp.Ticks >= now.Ticks)
            return false;
        GlobalVars.NextDailyBonusTimeStamp = now + Interval;
        GlobalVars.DailyBonusReady = true;
        GlobalVars.Save();
        return true;
    }
}
