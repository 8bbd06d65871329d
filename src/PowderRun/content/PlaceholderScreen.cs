/*
 * Builds a plain title screen step by step, as an iterator that adds elements under the given root
 * and yields a float after the emblem and again at the end. Nothing is created until the caller
 * starts enumerating, and the text, button and click sound exist only once it has moved past the
 * first yield. The elements hang from the root, so the caller needs no references back.
 */
using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.Audio;
using PowderRun.Engine.Input;
using PowderRun.Engine.UI;

namespace PowderRun.Content;

/// <summary>A plain title that proves art, text, a button and sound work end to end.</summary>
public static class PlaceholderScreen
{
    public const string Name = "Placeholder";

    public static IEnumerable<float> Build(Element root)
    {
        var sprites = root.Host.Services.Sprites;

        var background = root.AddChild("Background").AddComponent<Image>();
        background.Color = Palette.Snow;
        background.Size = new Vector2(720, 1280);

        var emblem = root.AddChild("Emblem");
        emblem.LocalPosition = new Vector3(0, 230, 0);
        emblem.AddComponent<Image>().Sprite = sprites.Get("placeholder_emblem");
        yield return 0.4f;

        var title = root.AddChild("Title");
        title.LocalPosition = new Vector3(0, -40, 0);
        var titleText = title.AddComponent<Text>();
        titleText.Value = "PowderRun";
        titleText.FontSize = Fonts.Title;
        titleText.Bold = true;
        titleText.Color = Palette.Navy;

        var button = root.AddChild("ClickButton");
        button.LocalPosition = new Vector3(0, -300, 0);
        button.AddComponent<Image>().Sprite = sprites.Get("placeholder_button");
        var press = button.AddComponent<Button>();
        button.AddComponent<KeyBinding>().Bind(Key.Enter, Key.Space);
        var label = button.AddChild("Label");
        // Offsets are relative to the parent, so the label is 4 units above the button's middle,
        // at -296 from the root.
        label.LocalPosition = new Vector3(0, 4, 0);
        var labelText = label.AddComponent<Text>();
        labelText.Value = "Click";
        labelText.FontSize = Fonts.Button;
        labelText.Bold = true;
        labelText.Color = Palette.White;

        var player = root.AddComponent<AudioPlayer>();
        var click = PlaceholderSounds.Click();
        // The clip is made once, before the handler, and captured by it, so repeated presses
        // replay it without synthesising it again.
        press.Click += () => player.PlayOneShot(click);
        yield return 1f;
    }
}
