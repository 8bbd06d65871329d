using System.Numerics;

namespace PowderRun.Engine.UI;

// A widget the pointer can press. Positions are canvas units.
internal interface IPointerTarget
{
    // False: the widget is hit and blocks what is below, but does not respond.
    bool AcceptsPointer { get; }

    // Sliders, scroll bars and scroll views take drags; buttons hand a drag on to the scroll view around them.
    bool TakesDrag { get; }

    bool ContainsPoint(Vector2 canvas);

    void PointerDown(Vector2 canvas);

    void PointerDrag(Vector2 canvas);

    void PointerUp(Vector2 canvas, bool over);

    // The press was taken over by a scroll view: no click.
    void PointerCancel();
}
