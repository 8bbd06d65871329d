using PowderRun.Engine;
using PowderRun.Engine.UI;

namespace PowderRun.Screens;

/// <summary>
/// One person on the friends screen: picture, name, a line about them and up to two buttons, whose captions
/// and actions the screen sets. A row with no person is a heading.
/// </summary>
public sealed class PersonRow : Component
{
    public Image Photo = null!;
    public Text TEXT_Name = null!;
    public Text TEXT_Detail = null!;
    public Text TEXT_Heading = null!;
    public Element Strip = null!;
    public Button ButtonA = null!;
    public Button ButtonB = null!;

    /// <summary>The player's id, or "" for a heading.</summary>
    public string Id = "";

    private Action? _a;
    private Action? _b;

    public void SetHeading(string text)
    {
        Id = "";
        TEXT_Heading.Value = text;
        TEXT_Heading.Element.SetActive(true);
        foreach (var part in new[] { Photo.Element, TEXT_Name.Element, TEXT_Detail.Element, Strip, ButtonA.Element, ButtonB.Element })
            part.SetActive(false);
    }

    public void SetPerson(string id, string name, string detail)
    {
        Id = id;
        TEXT_Heading.Element.SetActive(false);
        Strip.SetActive(true);
        Photo.Element.SetActive(true);
        TEXT_Name.Element.SetActive(true);
        TEXT_Detail.Element.SetActive(true);
        TEXT_Name.Value = name;
        TEXT_Detail.Value = detail;
        SetA(null, null);
        SetB(null, null);
    }

    /// <summary>Shows the first button with <paramref name="caption"/> doing <paramref name="action"/>; null hides it.</summary>
    public void SetA(string? caption, Action? action) => Set(ButtonA, ref _a, caption, action);

    public void SetB(string? caption, Action? action) => Set(ButtonB, ref _b, caption, action);

    public void CLICK_A() => _a?.Invoke();

    public void CLICK_B() => _b?.Invoke();

    private static void Set(Button button, ref Action? slot, string? caption, Action? action)
    {
        slot = action;
        button.Element.SetActive(caption is not null);
        if (caption is not null && button.Element.GetComponentInChildren<Text>(includeInactive: true) is { } label)
            label.Value = caption;
    }
}
