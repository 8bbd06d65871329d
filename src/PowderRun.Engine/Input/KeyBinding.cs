using PowderRun.Engine.UI;

namespace PowderRun.Engine.Input;

/// <summary>
/// Binds keys to the Button on the same element: key down presses it, key up releases and clicks it, while
/// the button is active and interactable. While a <see cref="Dialog"/> is shown only the bindings inside the
/// front one act; when several live bindings share a key, the topmost one (drawn last) takes it.
/// </summary>
public sealed class KeyBinding : Component
{
    private readonly List<Key> _keys = [];
    private Button? _button;

    public IReadOnlyList<Key> Keys => _keys;

    public KeyBinding Bind(params Key[] keys)
    {
        foreach (var k in keys)
        {
            if (!_keys.Contains(k))
                _keys.Add(k);
        }
        return this;
    }

    private Button? Button => _button is { IsDestroyed: false } ? _button : _button = Element.GetComponent<Button>();

    internal bool Handles(Key key) =>
        _keys.Contains(key) && Button is { } b && b.IsActiveAndEnabled && b.Interactable;

    internal void KeyDown()
    {
        if (Button is { } b && b.IsActiveAndEnabled && b.Interactable)
            b.FirePress();
    }

    internal void KeyUp(bool click = true)
    {
        if (Button is { } b)
            b.FireRelease(click);
    }
}
