/*
 * Builds the controls page under the given panel and leaves it hidden. Build puts a ControlsPage
 * component on the page and fills it with the labels, toggles and selector it creates, so that
 * clicks and toggle changes run that component's CLICK_ and SELECT_ methods. Each entry of
 * ControlBindings.Actions gets a row, and the action's number fixes both the row's height and its
 * slot in BindingLabels.
 */
using System.Numerics;
using PowderRun.Content.UI;
using PowderRun.Engine;
using PowderRun.Engine.Audio;
using PowderRun.Engine.UI;
using PowderRun.Screens;
using PowderRun.State;

namespace PowderRun.Content;

/// <summary>The options window's second page: the race's bindings, Reset and Back, and the look switches.</summary>
public static class ControlsPageContent
{
    private const float RowTop = 170;
    private const float RowStep = 80;

    // captions leave room for the buttons beside them at the larger text size too
    private const float CaptionText = 32;

    public static ControlsPage Build(Element panel, AudioPlayer player, AudioClip? click)
    {
        var page = MenuLook.Child(panel, "ControlsPage");
        MenuLook.Label(page, "Title", "Controls", Fonts.Heading, Palette.White, 0, 320, bold: true);
        var hint = MenuLook.Label(page, "Hint", ControlsPage.HintText, 24, Palette.MutedText, 0, 240, fit: 560);

        var ui = page.AddComponent<ControlsPage>();
        ui.Hint = hint;
        ui.ButtonSound = click;
        ui.SoundPlayer = player;

        foreach (var action in ControlBindings.Actions)
        {
            // Height follows the action's number, not the loop's order: 0 lies at 170 and 2 at 170
            // - 160 = 10. A number of 4 would give -150, on top of the High contrast row at -160.
            float y = RowTop - RowStep * (int)action;
            var row = MenuLook.Child(page, action + " Row", 0, y);
            MenuLook.Label(row, "Caption", InputNames.Caption(action), CaptionText, Palette.Navy, -270, 0, bold: true, align: TextAlign.Left, fit: 260);
            var change = KitButton.Create(row, "Change", "", ButtonStyle.Secondary, new Vector2(270, 70));
            change.Element.LocalPosition = new Vector3(150, 0, 0);
            var label = change.Element.Find("Label")!.GetComponent<Text>()!;
            // The text scale is read here, while the page is built; the fit width of 246 leaves 12
            // units on each side of the 270-wide button.
            label.FontSize = Fonts.Sized(26);
            label.FitWidth = 246;
            ui.BindingLabels[(int)action] = label;
            // The loop variable is new on each pass, so each button's handler keeps its own
            // action.
            change.Click += () => ui.CLICK_Change(action);
        }

        // the keyboard's pick: a bar left of the action's caption
        ui.RowTop = RowTop;
        // The component gets the same top and step that placed the rows, so a selector moved by
        // them lines up with the captions.
        ui.RowStep = RowStep;
        ui.Selector = MenuLook.Fill(page, "Selector", Palette.Focus, new Vector2(10, 50), -284, RowTop).Element;

        ui.HighContrast = Switch(page, "HighContrast", "High contrast", -160);
        ui.LargeText = Switch(page, "LargeText", "Larger text", -238);
        ui.HighContrast.Changed += _ => ui.SELECT_HighContrast();
        ui.LargeText.Changed += _ => ui.SELECT_LargeText();

        var reset = KitButton.Create(page, "Reset", "Reset", ButtonStyle.Secondary, new Vector2(250, 70));
        reset.Element.LocalPosition = new Vector3(-140, -318, 0);
        reset.Click += ui.CLICK_Reset;
        var back = KitButton.Create(page, "Back", "Back", ButtonStyle.Primary, new Vector2(250, 70));
        back.Element.LocalPosition = new Vector3(140, -318, 0);
        back.Click += ui.CLICK_Back;
        foreach (var b in new[] { reset, back })
            b.Element.Find("Label")!.GetComponent<Text>()!.FontSize = Fonts.Sized(Fonts.Body);

        page.SetActive(false);
        return ui;
    }

    private static Toggle Switch(Element page, string name, string caption, float y)
    {
        var row = MenuLook.Child(page, name + " Row", 0, y);
        MenuLook.Label(row, "Caption", caption, CaptionText, Palette.Navy, -270, 0, bold: true, align: TextAlign.Left, fit: 260);
        return MenuLook.Switch(row, name, 190);
    }
}
