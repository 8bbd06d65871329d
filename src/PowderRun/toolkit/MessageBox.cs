using PowderRun.Engine;
using PowderRun.Engine.Audio;
using PowderRun.Engine.UI;

namespace PowderRun.Toolkit;

/// <summary>
/// The game's modal question: a title, a message, up to two buttons and a callback for the answer. It
/// opens with the spin-and-slide, waits for a button, closes the same way, reports the answer (1 for OK,
/// 0 for Cancel) and removes itself. Once a close has begun further presses are ignored, so the answer
/// is reported once.
/// </summary>
public sealed class MessageBox : AnsweredWindow
{
    public Text? Title;
    public Text? Message;
    public Element? OKButton;
    public Element? CancelButton;
    public Element? Window;
    public DONE_MessageBox? Finished;

    private WindowTransition? _opening;

    /// <summary>
    /// Makes a box from the template under the holder, at its centre, and opens it. Pass "" for a button
    /// that is not wanted.
    /// </summary>
    public static MessageBox Show(Template template, Element holder, string title, string message, DONE_MessageBox? finished,
        string OKText, string CancelText)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(holder);
        var element = template.Create(holder);
        element.LocalPosition = default;
        element.LocalEulerAngles = default;
        var box = element.GetComponent<MessageBox>()
                  ?? throw new InvalidOperationException($"The template '{template.Name}' makes no message box.");
        box.Open(title, message, finished, OKText, CancelText);
        return box;
    }

    /// <summary>
    /// Opens a box as <see cref="Show"/> does, for a screen that may lack its template or holder: then no box
    /// appears and <paramref name="finished"/> is answered Cancel (0) at once, so what waits for the answer goes on.
    /// </summary>
    public static MessageBox? OpenMessageBox(Template? template, Element? holder, string title, string message,
        DONE_MessageBox? finished, string OKText, string CancelText)
    {
        if (template is null || holder is null)
        {
            finished?.Invoke(0);
            return null;
        }
        return Show(template, holder, title, message, finished, OKText, CancelText);
    }

    protected override void Start()
    {
        SoundPlayer ??= Element.GetComponent<AudioPlayer>();
    }

    /// <summary>Fills the box and starts the opening.</summary>
    public void Open(string title, string message, DONE_MessageBox? finished, string OKText, string CancelText)
    {
        if (Message is not null)
            Message.Value = message ?? "";
        if (Title is not null)
            Title.Value = title ?? "";
        Finished = finished;
        Label(OKButton, OKText);
        Label(CancelButton, CancelText);
        IsClosing = false;
        // Opening again replaces an opening still under way.
        if (_opening is { IsRunning: true })
            _opening.Cancel();
        _opening = WindowTransition.Open(Element, Window ?? Element);
    }

    /// <summary>Closes the box; when the closing ends, reports <paramref name="RetVal"/> and removes the box.</summary>
    public override void End(int RetVal)
    {
        if (IsClosing)
            return;
        IsClosing = true;
        // A press during the opening takes over from it, so the two never pull the window both ways.
        if (_opening is { IsRunning: true })
            _opening.Cancel();
        _opening = null;
        WindowTransition.Close(Element, Window ?? Element, () =>
        {
            Finished?.Invoke(RetVal);
            Element.Remove();
        });
    }

    protected override void PlayButtonSound()
    {
        SoundPlayer ??= Element.GetComponent<AudioPlayer>();
        base.PlayButtonSound();
    }

    private static void Label(Element? button, string text)
    {
        if (button is null)
            return;
        if (string.IsNullOrEmpty(text))
        {
            button.SetActive(false);
            return;
        }
        button.SetActive(true);
        var label = button.GetComponentInChildren<Text>(includeInactive: true);
        if (label is not null)
            label.Value = text;
    }
}
