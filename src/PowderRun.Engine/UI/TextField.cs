using PowderRun.Engine.Input;

namespace PowderRun.Engine.UI;

/// <summary>
/// A one-line text entry: while it has the focus, typed characters go to its end and Backspace takes the
/// last one away. It shows its value, or the placeholder while empty, in <see cref="Label"/>, with a caret.
/// </summary>
public sealed class TextField : Component
{
    private const float CaretBlink = 0.5f;

    /// <summary>Where the value or the placeholder is shown.</summary>
    public Text Label = null!;

    public string Value { get; private set; } = "";

    public string Placeholder = "";

    public int MaxLength = 40;

    /// <summary>Whether typing goes to this field.</summary>
    public bool Focused = true;

    public Rgba ValueColor = Rgba.Black;

    public Rgba PlaceholderColor = new(128, 128, 128, 255);

    /// <summary>Raised when the value changed by typing.</summary>
    public event Action? Changed;

    /// <summary>Sets the value (cut to <see cref="MaxLength"/>).</summary>
    public void SetValue(string value)
    {
        Value = value.Length > MaxLength ? value[..MaxLength] : value;
        Show(0);
    }

    protected override void Start() => Show(0);

    protected override void Update(in FrameTime time)
    {
        if (!Focused)
        {
            Show(0);
            return;
        }
        var input = Host.Input;
        string before = Value;
        if (input.Typed.Length > 0 && Value.Length < MaxLength)
        {
            string typed = input.Typed;
            Value += typed.Length > MaxLength - Value.Length ? typed[..(MaxLength - Value.Length)] : typed;
        }
        if (input.WasKeyPressed(Key.Backspace) && Value.Length > 0)
            Value = Value[..^(char.IsLowSurrogate(Value[^1]) && Value.Length > 1 ? 2 : 1)];
        if (Value != before)
            Changed?.Invoke();
        Show(time.RealTime);
    }

    private void Show(float realTime)
    {
        bool caret = Focused && (int)(realTime / CaretBlink) % 2 == 0;
        Label.Value = Value.Length == 0 ? (caret ? "|" : "") + Placeholder : Value + (caret ? "|" : "");
        Label.Color = Value.Length == 0 ? PlaceholderColor : ValueColor;
    }
}
