using System.Numerics;
using PowderRun.Engine.Input;
using PowderRun.State;

namespace PowderRun.Screens;

public sealed partial class UI_CourseSelect
{
    /// <summary>True while nothing covers the list: no dialog, message box, window, video or loading cover.</summary>
    public bool ListHasFocus =>
        (PlayLevel is null || !PlayLevel.Element.ActiveSelf)
        && (Holder is null || Holder.Children.Count == 0)
        && (LoadingScreen is null || !LoadingScreen.ActiveSelf)
        && _load is null
        && (Ads is null || !Ads.IsShowing)
        && !OverlayOpen();

    /// <summary>Set by the content: true while a window of its own (help, gifts) is open over the list.</summary>
    public Func<bool>? IsOverlayOpen;

    private bool OverlayOpen() => IsOverlayOpen?.Invoke() ?? false;

    /// <summary>How quickly a key's scroll glides to its place (per second; about 0.25 s to settle).</summary>
    public const float GlideRate = 18f;

    private float? _glideTo;

    private void HandleKeys(float dt)
    {
        Glide(dt);
        var input = FocusedInput;
        if (!input.AnyKeyEvent || !ListHasFocus)
            return;
        int focus = _focus;
        if (input.WasKeyPressed(Key.Down))
            focus += 1;
        if (input.WasKeyPressed(Key.Up))
            focus -= 1;
        if (input.WasKeyPressed(Key.PageDown))
            focus += PageRows;
        if (input.WasKeyPressed(Key.PageUp))
            focus -= PageRows;
        if (input.WasKeyPressed(Key.Home))
            focus = 1;
        if (input.WasKeyPressed(Key.End))
            focus = GlobalVars.Levels;
        focus = Math.Clamp(focus, 1, GlobalVars.Levels);
        if (focus != _focus)
        {
            _focus = focus;
            PlaceFocus();
            KeepFocusInView();
        }
        if (input.WasKeyReleased(Key.Enter) && _focus - 1 < _rows.Count)
            _rows[_focus - 1].CLICK_Button();
        else if (input.WasKeyReleased(Key.Escape))
            CLICK_BackToTitle();
    }

    /// <summary>Moves the keyboard focus to a slope and scrolls it into view.</summary>
    public void FocusLevel(int level)
    {
        _focus = Math.Clamp(level, 1, GlobalVars.Levels);
        PlaceFocus();
        KeepFocusInView();
    }

    private void PlaceFocus()
    {
        if (FocusMarker is not null)
            FocusMarker.LocalPosition = new Vector3(0, -RowHeight * (_focus - 0.5f), 0);
    }

    // scroll just enough to show the whole focused row, gliding there
    private void KeepFocusInView()
    {
        if (ListView is null)
            return;
        float top = RowHeight * (_focus - 1);
        float bottom = top + RowHeight;
        float view = ListView.ViewSize.Y;
        float from = _glideTo ?? ListView.Offset;
        if (top < from)
            _glideTo = top;
        else if (bottom > from + view)
            _glideTo = bottom - view;
    }

    private void Glide(float dt)
    {
        if (_glideTo is not { } target || ListView is null)
            return;
        // the wheel, a drag or the scroll bar take over from the keys
        if (ListView.IsDragging || Host.Input.Wheel != 0)
        {
            _glideTo = null;
            return;
        }
        target = Math.Clamp(target, 0f, ListView.Range);
        float offset = ListView.Offset;
        float next = offset + (target - offset) * (1f - MathF.Exp(-GlideRate * dt));
        if (MathF.Abs(target - next) < 0.5f)
        {
            next = target;
            _glideTo = null;
        }
        ListView.Offset = next;
    }
}
