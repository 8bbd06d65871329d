using System.Numerics;
using PowderRun.Engine.UI;

namespace PowderRun.Engine.Input;

/// <summary>
/// Moves a focus over the front window's buttons with the gamepad, so every menu and dialog can be driven
/// with the d-pad and the south button. The front window is the front <see cref="Dialog"/>, or the whole
/// tree while none is shown; buttons as large as the canvas (a dialog's veil) are not focused. The focus
/// is there only while a pad was the last thing used and <see cref="InputState.PadActsAsKeys"/> is on; it
/// starts on the button that Enter would press, or, where the window holds a list that moves its own
/// focus (<see cref="ScrollView.OwnsFocus"/>), on the list itself, which follows the d-pad up and down by
/// its own keys; the buttons of other scrolling lists take the focus while they are in view. The d-pad moves to the nearest button
/// that way; south presses the focused button and lets go of it with a click on release, or flips the focused switch.
/// </summary>
public sealed class PadFocus
{
    /// <summary>A button at least this size covers the canvas: a veil, not a control.</summary>
    private static readonly Vector2 VeilSize = Canvas.Size;

    private readonly GameHost _host;
    private readonly List<Component> _candidates = [];
    private readonly List<ScrollView?> _views = [];
    private ScrollView? _view;
    private bool _scopeHasList;
    private Component? _pressed;
    private bool _keyPressed;
    private bool _active;
    private Element? _front;

    /// <summary>While true the focus stays where it is and the pad's presses are left to whoever reads them (a control waiting for a button to bind).</summary>
    public bool Held { get; set; }

    internal PadFocus(GameHost host) => _host = host;

    /// <summary>The button or switch south would work now, or null (no pad in use, or the list has the focus).</summary>
    public Component? Current { get; private set; }

    /// <summary>A focusable control's centre in canvas units, its size there and its rotation in degrees.</summary>
    public (Vector2 Centre, Vector2 Size, float Degrees) Frame(Component control)
    {
        var m = control.Element.WorldMatrix;
        var size = control switch { Button b => b.HitSize, Toggle t => t.HitSize, _ => Vector2.Zero };
        var pivot = control.Element.GetComponent<Image>()?.Pivot ?? new Vector2(0.5f, 0.5f);
        var centre = Vector2.Transform(new Vector2((0.5f - pivot.X) * size.X, (0.5f - pivot.Y) * size.Y), m);
        float sx = new Vector2(m.M11, m.M12).Length(), sy = new Vector2(m.M21, m.M22).Length();
        return (centre, new Vector2(size.X * sx, size.Y * sy), MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI);
    }

    internal void Dispatch(InputState input)
    {
        if (Held)
            return;
        var front = _host.Focus.Front;
        var keyFocus = front?.GetComponent<KeyFocus>() is { IsActiveAndEnabled: true } found ? found : null;
        bool keyScope = keyFocus is not null;
        bool padScope = input.PadActsAsKeys && input.PadLastUsed;
        if (!padScope && !keyScope)
        {
            Release(click: false);
            Current = null;
            _active = false;
            _front = front;
            return;
        }
        Collect();
        // a window that comes to the front starts from its own default button
        if (front != _front)
            Current = null;
        _front = front;
        if (Current is null || !_candidates.Contains(Current))
            Current = DefaultFocus();
        if (padScope)
            DispatchPad(input);
        else
            // where the keyboard already shows the focus, the pad's first press need not wake it
            _active = keyScope;
        // after the pad, whose presses take back the keys they stand in for
        if (keyFocus is not null)
            DispatchKeys(input, keyFocus);
    }

    private void DispatchPad(InputState input)
    {
        // the first press of the pad only shows where the focus is
        bool woken = !_active;
        _active = true;

        Vector2 move = Vector2.Zero;
        if (input.WasKeyPressed(Key.PadLeft) || input.WasKeyPressed(Key.PadStickLeft))
            move = new Vector2(-1, 0);
        else if (input.WasKeyPressed(Key.PadRight) || input.WasKeyPressed(Key.PadStickRight))
            move = new Vector2(1, 0);
        else if (input.WasKeyPressed(Key.PadUp) || input.WasKeyPressed(Key.PadStickUp))
            move = new Vector2(0, 1);
        else if (input.WasKeyPressed(Key.PadDown) || input.WasKeyPressed(Key.PadStickDown))
            move = new Vector2(0, -1);
        if (move != Vector2.Zero && !woken)
            Move(input, move);
        else if (move != Vector2.Zero && Current is not null)
            input.ConsumePadStandIn(move.X < 0 ? Key.Left : move.X > 0 ? Key.Right : move.Y > 0 ? Key.Up : Key.Down);

        if (input.WasKeyPressed(Key.PadSouth) && Current is { } target && _pressed is null)
        {
            input.ConsumePadStandIn(Key.Enter);
            _pressed = target;
            (target as Button)?.FirePress();
        }
        if (input.WasKeyReleased(Key.PadSouth) && _pressed is not null && !_keyPressed)
        {
            input.ConsumePadStandIn(Key.Enter);
            Release(click: true);
        }
    }

    // the keyboard in a window that lets it walk the buttons: Down / Tab on, Up / Shift+Tab back, Enter presses
    private void DispatchKeys(InputState input, KeyFocus scope)
    {
        bool Pressed(Key key) => input.WasKeyPressed(key) && scope.Takes(key);
        bool shift = input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift);
        bool next = Pressed(Key.Down) || (Pressed(Key.Tab) && !shift);
        bool back = Pressed(Key.Up) || (Pressed(Key.Tab) && shift);
        if ((next || back) && _pressed is null)
        {
            Current = Step(next ? 1 : -1);
            foreach (var key in (ReadOnlySpan<Key>)[Key.Down, Key.Up, Key.Tab])
                if (scope.Takes(key))
                    input.ConsumeKey(key);
        }
        if (Pressed(Key.Enter) && Current is { } target && _pressed is null)
        {
            input.ConsumeKey(Key.Enter);
            _pressed = target;
            _keyPressed = true;
            (target as Button)?.FirePress();
        }
        else if (input.WasKeyReleased(Key.Enter) && _keyPressed)
        {
            input.ConsumeKey(Key.Enter);
            Release(click: true);
        }
    }

    // the next (or previous) control in reading order, wrapping round at the ends
    private Component? Step(int by)
    {
        if (_candidates.Count == 0)
            return null;
        var order = new List<Component>(_candidates);
        order.Sort((a, b) =>
        {
            var pa = Frame(a).Centre;
            var pb = Frame(b).Centre;
            if (MathF.Abs(pa.Y - pb.Y) > 1f)
                return pb.Y.CompareTo(pa.Y);
            return pa.X.CompareTo(pb.X);
        });
        int at = Current is null ? -1 : order.IndexOf(Current);
        if (at < 0)
            return order[by > 0 ? 0 : order.Count - 1];
        return order[(at + by + order.Count) % order.Count];
    }

    private void Release(bool click)
    {
        _keyPressed = false;
        var pressed = _pressed;
        _pressed = null;
        if (pressed is Button button)
            button.FireRelease(click);
        else if (click && pressed is Toggle { IsActiveAndEnabled: true, Interactable: true } toggle)
            toggle.IsOn = !toggle.IsOn;
    }

    private void Move(InputState input, Vector2 direction)
    {
        var key = direction.X < 0 ? Key.Left : direction.X > 0 ? Key.Right : direction.Y > 0 ? Key.Up : Key.Down;
        if (_scopeHasList && direction.X == 0)
        {
            // up and down belong to the list; from a button they first bring the focus back to it
            if (Current is not null)
            {
                Current = null;
                input.ConsumePadStandIn(key);
            }
            return;
        }
        var from = Current is null ? Vector2.Zero : Frame(Current).Centre;
        Component? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in _candidates)
        {
            if (b == Current)
                continue;
            var d = Frame(b).Centre - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f)
                continue;
            float across = MathF.Abs(direction.X != 0 ? d.Y : d.X);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        if (best is not null)
            Current = best;
        else if (direction.X == 0 && Current is not null && _views[_candidates.IndexOf(Current)] is { } view)
            // at the edge of a scrolling list: bring the next rows into view
            view.Offset += direction.Y < 0 ? view.WheelStep : -view.WheelStep;
        // the d-pad moved the focus (or found nothing that way): it does not also work the arrow key
        input.ConsumePadStandIn(key);
    }

    private Component? DefaultFocus()
    {
        if (_scopeHasList)
            return null;
        foreach (var b in _candidates)
            if (b.Element.GetComponent<KeyBinding>() is { } k && k.Handles(Key.Enter))
                return b;
        Component? first = null;
        foreach (var b in _candidates)
        {
            // reading order: the highest, then the leftmost
            if (first is null)
            {
                first = b;
                continue;
            }
            var a = Frame(b).Centre;
            var f = Frame(first).Centre;
            if (a.Y > f.Y + 1f || (MathF.Abs(a.Y - f.Y) <= 1f && a.X < f.X))
                first = b;
        }
        return first;
    }

    // a row scrolled out of the view is not focused
    private static bool Shows(ScrollView view, Vector2 canvas)
    {
        if (!Matrix3x2.Invert(view.Element.WorldMatrix, out var inverse))
            return false;
        var local = Vector2.Transform(canvas, inverse);
        return MathF.Abs(local.X) <= view.ViewSize.X / 2 && MathF.Abs(local.Y) <= view.ViewSize.Y / 2;
    }

    // the live buttons of the front dialog, or of the whole tree, topmost first
    private void Collect()
    {
        _candidates.Clear();
        _views.Clear();
        _view = null;
        _scopeHasList = false;
        if (_host.Focus.Front is { } dialog)
        {
            Walk(dialog);
            return;
        }
        var roots = _host.Roots;
        for (int i = roots.Count - 1; i >= 0; i--)
            Walk(roots[i]);
    }

    private void Walk(Element e)
    {
        if (!e.ActiveInHierarchy)
            return;
        if (e.Opacity is { } group && group.IsActiveAndEnabled && !group.BlocksInput)
            return;
        var outer = _view;
        if (e.GetComponent<ScrollView>() is { IsActiveAndEnabled: true } list)
        {
            if (list.OwnsFocus)
            {
                _scopeHasList = true;
                return;
            }
            _view = list;
        }
        var children = e.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
            Walk(children[i]);
        _view = outer;
        Component? control = e.GetComponent<Button>() is { IsActiveAndEnabled: true, Interactable: true } button ? button
            : e.GetComponent<Toggle>() is { IsActiveAndEnabled: true, Interactable: true } toggle ? toggle : null;
        if (control is not null)
        {
            var (centre, size, _) = Frame(control);
            if ((size.X < VeilSize.X || size.Y < VeilSize.Y) && (_view is null || Shows(_view, centre)))
            {
                _candidates.Add(control);
                _views.Add(_view);
            }
        }
    }
}
