using PowderRun.Engine.Input;
using PowderRun.Engine.Platform;

namespace PowderRun.State;

/// <summary>
/// Which key and which pad button work each race action. Each action has one key and one pad button of
/// its own; binding one already used by another action swaps the two, so nothing is left unbound. The
/// default steering keys also answer to A and D, and jump to Up, while no action has those keys; the
/// left stick always steers. Kept in the plain settings store, one entry per action.
/// </summary>
public sealed class ControlBindings
{
    public static readonly ControlAction[] Actions = Enum.GetValues<ControlAction>();

    private static readonly Key[] DefaultKeys = [Key.Left, Key.Right, Key.Space, Key.Escape];
    private static readonly Key[] DefaultPads = [Key.PadLeft, Key.PadRight, Key.PadSouth, Key.PadStart];
    private static readonly Key[][] SpareKeys = [[Key.A], [Key.D], [Key.Up], []];
    private static readonly Key[][] StickKeys = [[Key.PadStickLeft], [Key.PadStickRight], [], []];

    // Keys that stay the menus' own: confirm, fullscreen, and the pad's back button.
    private static readonly Key[] Reserved = [Key.Enter, Key.F11, Key.PadEast];

    private static int s_version;

    private readonly Key[] _keys = (Key[])DefaultKeys.Clone();
    private readonly Key[] _pads = (Key[])DefaultPads.Clone();

    public ControlBindings() => s_version++;

    /// <summary>Changes with every binding made, reset or read, so whatever shows or uses them can follow.</summary>
    public static int Version => s_version;

    /// <summary>The key bound to the action.</summary>
    public Key KeyOf(ControlAction action) => _keys[(int)action];

    /// <summary>The pad button bound to the action.</summary>
    public Key PadOf(ControlAction action) => _pads[(int)action];

    /// <summary>Every key and pad button that works the action now.</summary>
    public Key[] InputsOf(ControlAction action)
    {
        int a = (int)action;
        var list = new List<Key> { _keys[a], _pads[a] };
        foreach (var spare in SpareKeys[a])
            if (Array.IndexOf(_keys, spare) < 0)
                list.Add(spare);
        list.AddRange(StickKeys[a]);
        return [.. list];
    }

    /// <summary>Whether the key or pad button can be bound to an action at all.</summary>
    public static bool CanBind(Key input) =>
        Enum.IsDefined(input) && Array.IndexOf(Reserved, input) < 0 && input is < Key.PadStickLeft;

    /// <summary>
    /// Binds a key (or a pad button, to the action's pad slot). The action that had it before gets this
    /// action's old one. Answers false, changing nothing, for an input that cannot be bound.
    /// </summary>
    public bool Bind(ControlAction action, Key input)
    {
        if (!CanBind(input))
            return false;
        var slots = InputState.IsPad(input) ? _pads : _keys;
        int a = (int)action;
        int other = Array.IndexOf(slots, input);
        if (other >= 0 && other != a)
            slots[other] = slots[a];
        slots[a] = input;
        s_version++;
        return true;
    }

    public void ResetToDefaults()
    {
        DefaultKeys.CopyTo(_keys, 0);
        DefaultPads.CopyTo(_pads, 0);
        s_version++;
    }

    public static string StoreKey(ControlAction action) => "Controls." + action;

    /// <summary>Writes each action as "Key,PadButton".</summary>
    public void Save(ISettingsStore store)
    {
        foreach (var action in Actions)
            store.SetString(StoreKey(action), _keys[(int)action] + "," + _pads[(int)action]);
    }

    /// <summary>
    /// Reads the bindings back. An action whose entry is unknown or broken, or that clashes with an action
    /// read before it, keeps its default and says so in the log; a missing entry is the default silently.
    /// </summary>
    public static ControlBindings Load(ISettingsStore store, ILog? log)
    {
        var bindings = new ControlBindings();
        var taken = new HashSet<Key>();
        var pending = new List<(ControlAction Action, Key Key, Key Pad)>();
        foreach (var action in Actions)
        {
            string? text = store.GetString(StoreKey(action));
            if (text is null)
                continue;
            if (TryParse(text, out var key, out var pad))
                pending.Add((action, key, pad));
            else
                log?.Warning($"Controls: the saved binding of {action} (\"{text}\") is not understood; using the default");
        }
        // first the saved ones that are sound, then the defaults of the rest must not clash with them
        foreach (var (action, key, pad) in pending)
        {
            if (taken.Contains(key) || taken.Contains(pad))
            {
                log?.Warning($"Controls: the saved binding of {action} clashes with another action; using the default");
                continue;
            }
            bindings._keys[(int)action] = key;
            bindings._pads[(int)action] = pad;
            s_version++;
            taken.Add(key);
            taken.Add(pad);
        }
        // a saved input that an action left at its default also has: the saved one gives way, one at a time
        while (bindings.FirstClashWithADefault() is { } action)
        {
            log?.Warning($"Controls: the saved binding of {action} clashes with another action's default; using its default");
            bindings._keys[(int)action] = DefaultKeys[(int)action];
            bindings._pads[(int)action] = DefaultPads[(int)action];
        }
        return bindings;
    }

    // an action off its defaults that shares a key or pad button with another action
    private ControlAction? FirstClashWithADefault()
    {
        for (int a = 0; a < _keys.Length; a++)
        {
            if (_keys[a] == DefaultKeys[a] && _pads[a] == DefaultPads[a])
                continue;
            for (int b = 0; b < _keys.Length; b++)
            {
                if (a != b && (_keys[a] == _keys[b] || _pads[a] == _pads[b]))
                    return (ControlAction)a;
            }
        }
        return null;
    }

    private static bool TryParse(string text, out Key key, out Key pad)
    {
        key = pad = default;
        var parts = text.Split(',');
        // names only: Enum.TryParse would also take numbers
        return parts.Length == 2 && parts.All(p => p.Length > 0 && p.All(char.IsAsciiLetterOrDigit) && char.IsAsciiLetter(p[0]))
            && Enum.TryParse(parts[0], ignoreCase: false, out key) && CanBind(key) && !InputState.IsPad(key)
            && Enum.TryParse(parts[1], ignoreCase: false, out pad) && CanBind(pad) && InputState.IsPad(pad);
    }

}
