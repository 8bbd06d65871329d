/*
 * Runs the frame's input through one Dispatch call, which asks the host for the input state and
 * the element roots. A press is hit-tested and its target captured; drags and the release then go
 * to that target wherever the pointer is, until it is released, cancelled or replaced by a scroll
 * view. Wheel turns go to a scroll view found from the element under the pointer, without any
 * capture. Keys are handled last, each key-up going to the binding that took the key-down. Hit
 * tests and binding searches both walk the tree from the last root and last child backwards, so
 * later entries count as on top.
 */
using System.Numerics;
using PowderRun.Engine.Input;
using PowderRun.Engine.UI;

namespace PowderRun.Engine;

// Turns the frame's pointer, wheel and keys into widget events: the topmost hit under the pointer gets the press.
internal sealed class PointerDispatcher(GameHost host)
{
    // How far (canvas units) a press inside a scroll view may move before it becomes a scroll.
    private const float DragThreshold = 14f;

    /// <summary>
    /// Indexed by the key's number: the binding that took the key-down, kept so that the key-up
    /// reaches it even if another binding is on top by then.
    /// </summary>
    private readonly KeyBinding?[] _heldBindings = new KeyBinding?[InputState.KeyCount];
    private IPointerTarget? _captured;
    /// <summary>
    /// Where the press landed, the starting point of the search for a scroll view. It is not
    /// cleared on release, so it means something only while a target is captured.
    /// </summary>
    private Element? _capturedElement;
    private Vector2 _pressPosition;
    private bool _handedToScroll;

    public void Dispatch()
    {
        var input = host.Input;
        var p = input.PointerPosition;

        // Checked before any other event: a target disabled since the last frame gets a cancel,
        // and a release in this same frame then finds no capture and cannot click it.
        if (_captured is not null && !IsStillValid(_captured))
        {
            var lost = _captured;
            _captured = null;
            Call(lost, Op.Cancel, p);
        }

        // up then down again since the last frame: the earlier press ends first, where it was let go
        bool releasedFirst = input.PointerReleasedBeforePress;
        if (releasedFirst)
            Release(input.PointerReleasePosition);

        if (input.PointerPressed)
        {
            _captured = null;
            _handedToScroll = false;
            // A hit without a target is a blocker: the press is swallowed, and drags and the
            // release do nothing until the next press.
            if (HitTest(p, out var element, out var target) && target is not null)
            {
                _captured = target;
                _capturedElement = element;
                _pressPosition = p;
                Call(target, Op.Down, p);
            }
        }
        else if (_captured is not null && input.PointerDown)
        {
            // Only a target that does not take drags itself can lose the press, and only once per
            // press. Pressed at (0, 0), a move to (9, 12) is 15 units and hands over; (8, 11) is
            // about 13.6 and does not.
            if (!_captured.TakesDrag && !_handedToScroll && Vector2.Distance(p, _pressPosition) > DragThreshold)
            {
                var scroll = FindScrollAbove(_capturedElement);
                if (scroll is not null)
                {
                    var old = _captured;
                    // The cancel comes before the hand-over so that the old target lets go without
                    // a click. The scroll view is then pressed at the original position, not the
                    // current one, and the drag below reaches it in this same frame, so the
                    // distance already moved is not lost.
                    Call(old, Op.Cancel, p);
                    _captured = scroll;
                    _handedToScroll = true;
                    Call(scroll, Op.Down, _pressPosition);
                }
            }
            Call(_captured, Op.Drag, p);
        }

        // A tap that starts and ends within one frame gets its down above and its up here. When
        // the release came before the press it has been delivered already, and repeating it would
        // end the new press.
        if (input.PointerReleased && !releasedFirst)
            Release(input.PointerReleasePosition);

        if (input.Wheel != 0f)
        {
            if (HitTest(p, out var element, out var target))
            {
                // A blocker has no target but does have an element, so the wheel still works over
                // a plain picture inside a scroll view.
                var scroll = target as ScrollView ?? FindScrollAbove(element);
                scroll?.ScrollByWheel(input.Wheel);
            }
        }

        if (input.AnyKeyEvent)
            DispatchKeys(input);
    }

    private void Release(Vector2 p)
    {
        if (_captured is null)
            return;
        var captured = _captured;
        _captured = null;
        // It counts as over only if the captured target is still the topmost hit; anything now
        // covering it, even a mere blocker, makes this an up outside.
        bool over = HitTest(p, out _, out var now) && now == captured;
        Call(captured, over ? Op.UpOver : Op.UpOutside, p);
    }

    /// <summary>
    /// A target that is not a Component counts as gone and is cancelled at the next dispatch.
    /// </summary>
    private static bool IsStillValid(IPointerTarget t) => t is Component c && c.IsActiveAndEnabled && t.AcceptsPointer;

    private enum Op
    {
        Down,
        Drag,
        UpOver,
        UpOutside,
        Cancel,
    }

    /// <summary>
    /// Every pointer callback goes through here, so an exception in one widget's handler is
    /// reported to the host and does not itself end the frame's dispatch.
    /// </summary>
    private void Call(IPointerTarget t, Op op, Vector2 p)
    {
        try
        {
            switch (op)
            {
                case Op.Down:
                    t.PointerDown(p);
                    break;
                case Op.Drag:
                    t.PointerDrag(p);
                    break;
                case Op.UpOver:
                    t.PointerUp(p, true);
                    break;
                case Op.UpOutside:
                    t.PointerUp(p, false);
                    break;
                default:
                    t.PointerCancel();
                    break;
            }
        }
        catch (Exception e)
        {
            host.ReportError(e, t as Component, "a pointer handler");
        }
    }

    private static ScrollView? FindScrollAbove(Element? e)
    {
        // Starts at the element itself, so one that carries its own scroll view finds that first,
        // then the nearest above it.
        for (var p = e; p is not null; p = p.Parent)
        {
            if (p.Clip is { } sv && sv.IsActiveAndEnabled)
                return sv;
        }
        return null;
    }

    /// <summary>The topmost element hit at the canvas point; target is null when what was hit only blocks.</summary>
    public bool HitTest(Vector2 p, out Element? element, out IPointerTarget? target)
    {
        var roots = host.Roots;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            if (HitElement(roots[i], p, out element, out target))
                return true;
        }
        element = null;
        target = null;
        return false;
    }

    private static bool HitElement(Element e, Vector2 p, out Element? element, out IPointerTarget? target)
    {
        element = null;
        target = null;
        if (!e.ActiveInHierarchy)
            return false;
        // A group that does not block input lets the pointer through its whole subtree to whatever
        // lies beneath.
        if (e.Opacity is { } group && group.IsActiveAndEnabled && !group.BlocksInput)
            return false;
        // Outside an active clip's view the children cannot be hit, but the element's own
        // components are still tested below.
        bool childrenReachable = e.Clip is not { } clip || !clip.IsActiveAndEnabled || clip.ViewContains(p);
        if (childrenReachable)
        {
            var children = e.ChildList;
            for (int i = children.Count - 1; i >= 0; i--)
            {
                if (HitElement(children[i], p, out element, out target))
                    return true;
            }
        }
        var components = e._components;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled)
                continue;
            if (c is IPointerTarget t && t.ContainsPoint(p))
            {
                element = e;
                // A target that refuses the pointer still ends the search, with a null target, so
                // the press does not fall through to what is behind it.
                target = t.AcceptsPointer ? t : null;
                return true;
            }
            if (c is Image { RaycastTarget: true } image && image.ContainsPoint(p))
            {
                element = e;
                return true;
            }
        }
        return false;
    }

    private void DispatchKeys(InputState input)
    {
        for (int k = 0; k < _heldBindings.Length; k++)
        {
            var key = (Key)k;
            // Press before release, so a key struck and let go within one frame gives its binding
            // both calls.
            if (input.WasKeyPressed(key))
            {
                var binding = FindBinding(key);
                if (binding is not null)
                {
                    _heldBindings[k] = binding;
                    CallKey(binding, down: true);
                }
            }
            if (input.WasKeyReleased(key))
            {
                var binding = _heldBindings[k];
                _heldBindings[k] = null;
                // a window opened in front while the key was held: the button beneath lets go without a click
                if (binding is not null)
                    CallKey(binding, down: false, click: host.Focus.Reaches(binding.Element));
            }
        }
    }

    private void CallKey(KeyBinding binding, bool down, bool click = true)
    {
        try
        {
            if (down)
                binding.KeyDown();
            else
                binding.KeyUp(click);
        }
        catch (Exception e)
        {
            host.ReportError(e, binding, "a key handler");
        }
    }

    // The topmost live binding of the key whose button can be pressed, inside the front dialog when one is shown.
    private KeyBinding? FindBinding(Key key)
    {
        // With a dialog in front the search ends there: a key it does not bind does nothing,
        // instead of reaching the widgets behind.
        if (host.Focus.Front is { } dialog)
            return FindBinding(dialog, key);
        var roots = host.Roots;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var found = FindBinding(roots[i], key);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>
    /// Follows the order of HitElement, children before their parent, so the innermost binding
    /// wins. Clips are not consulted, so a button scrolled out of view still answers its key.
    /// </summary>
    private static KeyBinding? FindBinding(Element e, Key key)
    {
        if (!e.ActiveInHierarchy)
            return null;
        if (e.Opacity is { } group && group.IsActiveAndEnabled && !group.BlocksInput)
            return null;
        var children = e.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var found = FindBinding(children[i], key);
            if (found is not null)
                return found;
        }
        var components = e._components;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is KeyBinding b && b.IsActiveAndEnabled && b.Handles(key))
                return b;
        }
        return null;
    }
}
