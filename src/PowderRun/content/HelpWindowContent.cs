/*
 * Builds the help window as a hidden element tree and wires it to a HelpWindow component. A veil
 * goes in first, then the panel picture, then two page groups that share the panel's middle, each
 * with its own text, page number and turning button. The Close button hangs on the panel itself,
 * so it belongs to both pages. Once the tree exists, HelpWindow receives the two page elements and
 * the three clicks, and the caller gets the window back switched off.
 */
using System.Numerics;
using PowderRun.Content.Audio;
using PowderRun.Engine;
using PowderRun.Engine.Input;
using PowderRun.Engine.UI;
using PowderRun.Race;
using PowderRun.Screens;

namespace PowderRun.Content;

/// <summary>The help window: controls and gates on the first page, penalties, trophies and tries on the second.</summary>
public static class HelpWindowContent
{
    /// <summary>The first page; {0} to {3} are what steers left and right, jumps and pauses (keys, or the pad's buttons).</summary>
    public const string Page1Text =
        "Steer your skier down the slope and pass every gate between its two flags.\n\n" +
        "{0}, {1}: steer\n" +
        "{2}: jump moguls and logs\n" +
        "{3}: pause the race\n\n" +
        "On a touch screen, the left and right buttons steer and the middle one jumps.";

    /// <summary>
    /// Plain text with no placeholders, set on its label as it stands. The 3 seconds, 20 minutes
    /// and other figures are typed in by hand, so a change to those rules must be repeated here.
    /// </summary>
    public const string Page2Text =
        "Every missed gate adds 3 seconds to your time. Hitting a tree, or a mogul or log without jumping, knocks you down for a moment.\n\n" +
        "Trophies: gold for no missed gate, silver for one, \"Complete\" for two or three. " +
        "Miss no more than three to open the next slope.\n\n" +
        "Each race costs one try. Tries come back one every 20 minutes, up to 3. " +
        "Come back daily for two bonus tries, or watch a short video for one more.";

    /// <summary>Adds the help window, hidden, to a screen; returns its element.</summary>
    public static Element Add(Element parent)
    {
        var window = parent.AddChild("Help");
        window.AddComponent<AudioPlayer>();
        MenuLook.Dimmer(window);
        var panel = MenuLook.Picture(window, "Panel", "panel_help").Element;
        MenuLook.Label(panel, "Title", "How to Play", Fonts.Heading, Palette.White, 0, 440, bold: true);

        var page1 = MenuLook.Child(panel, "Page1");
        MenuLook.Picture(page1, "Keys", "help_keys", 0, 270);
        // Starts empty because ControlLabel holds the format and the label, and the key names have
        // to be filled into {0} to {3}.
        var text = MenuLook.Label(page1, "Text", "", 32, Palette.Navy, 0, -40, wrap: 560, boxHeight: 440);
        var controls = text.Element.AddComponent<ControlLabel>();
        controls.Label = text;
        controls.Format = Page1Text;
        MenuLook.Label(page1, "Page", "1 / 2", Fonts.Small, Palette.Navy, 0, -300);
        // Next and the second page's Back sit at the same spot, so the two pages must not be shown
        // together.
        var next = MenuLook.TextButton(page1, "Next", "button_blue", "Next", 150, -400, Fonts.Body, Key.Right, Key.PageDown);

        var page2 = MenuLook.Child(panel, "Page2");
        var pictures = MenuLook.Child(page2, "Trophies", 0, 290);
        MenuLook.Picture(pictures, "Gold", "trophy_gold", -120, 0);
        MenuLook.Picture(pictures, "Silver", "trophy_silver", 0, 0);
        MenuLook.Picture(pictures, "Done", "state_done", 120, 0);
        MenuLook.Label(page2, "Text", Page2Text, 30, Palette.Navy, 0, -30, wrap: 560, boxHeight: 480);
        MenuLook.Label(page2, "Page", "2 / 2", Fonts.Small, Palette.Navy, 0, -300);
        var back = MenuLook.TextButton(page2, "Back", "button_blue", "Back", 150, -400, Fonts.Body, Key.Left, Key.PageUp);

        var close = MenuLook.TextButton(panel, "Close", "button_red", "Close", -150, -400, Fonts.Body, Key.Escape, Key.Enter, Key.F1);

        var help = window.AddComponent<HelpWindow>();
        help.Page1 = page1;
        help.Page2 = page2;
        help.SOUND_Click = MenuSounds.Click;
        next.Click += help.CLICK_Page2;
        back.Click += help.CLICK_Page1;
        close.Click += help.CLICK_Close;
        // Switched off only after everything is wired; whoever opens the help must set the
        // returned element active.
        window.SetActive(false);
        return window;
    }
}
