using System.Globalization;
using PowderRun.Engine;
using PowderRun.State;

namespace PowderRun.Lives;

/// <summary>
/// Gives tries back one at a time, every <see cref="GlobalVars.newLifeInterval"/>, up to
/// <see cref="GlobalVars.MaxLives"/>, and keeps the countdown text <see cref="GlobalVars.NextLifeText"/>.
/// Runs on every screen.
/// </summary>
public sealed class NextLife : Component
{
    public const string display = "Next In: {0}:{1:00}";

    protected override void Awake()
    {
        Element.KeepAcrossScreens();
        UpdateNextLifeText();
    }

    protected override void Update(in FrameTime time) => UpdateNextLifeText();

    public void UpdateNextLifeText() => Step(GlobalVars.LocalNow());

    /// <summary>The regeneration step at a given local time.</summary>
    public static void Step(DateTime now)
    {
        var interval = GlobalVars.newLifeInterval;
        if (GlobalVars.Lives < GlobalVars.MaxLives)
        {
            // a clock moved back must not leave the next try further away than one interval
            if (GlobalVars.NextTryTimeStamp - now > interval)
                GlobalVars.NextTryTimeStamp = now + interval;
            while (GlobalVars.NextTryTimeStamp <= now && GlobalVars.Lives < GlobalVars.MaxLives)
            {
                GlobalVars.Lives += 1;
                GlobalVars.NextTryTimeStamp += interval;
            }
        }
        else
        {
            GlobalVars.NextTryTimeStamp = now + interval;
        }

        if (GlobalVars.Lives < GlobalVars.MaxLives)
        {
            var span = new TimeSpan(GlobalVars.NextTryTimeStamp.Ticks - now.Ticks);
            GlobalVars.NextLifeText = string.Format(CultureInfo.InvariantCulture, display, span.Minutes, span.Seconds);
        }
        else
        {
            GlobalVars.NextLifeText = "";
        }
    }
}
