/*
 * Polls GlobalVars on each update and copies the try count and the countdown text kept by NextLife
 * into two optional labels, rewriting the count only when it changes.
 */
using System.Globalization;
using PowderRun.Engine;
using PowderRun.Engine.UI;
using PowderRun.State;

namespace PowderRun.Lives;

/// <summary>Shows the try count ("x 3") and the countdown to the next try.</summary>
public sealed class UI_Lives : Component
{
    public Text? LivesText;
    public Text? NextText;
    /// <summary>
    /// Starting at -1 differs from any count of zero or more, so the first Update writes the label.
    /// </summary>
    public int LastLives = -1;

    protected override void Update(in FrameTime time)
    {
        if (NextText is not null)
        {
            if (GlobalVars.IsLivesFull())
            {
                NextText.Value = "";
            }
            else if (NextText.Value != GlobalVars.NextLifeText)
            {
                NextText.Element.SetActive(true);
                NextText.Value = GlobalVars.NextLifeText;
            }
        }

        if (GlobalVars.Lives != LastLives && LivesText is not null)
        {
            LivesText.Value = "x " + GlobalVars.Lives.ToString(CultureInfo.InvariantCulture);
            LastLives = GlobalVars.Lives;
        }
    }
}
