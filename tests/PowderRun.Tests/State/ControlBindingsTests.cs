/*
 * Checks how key and pad bindings change when an action is rebound, what replaces stored bindings
 * that can't be used, and how bindings are saved along with the other player options. Describe
 * turns a whole ControlBindings into one line of text, so a table row compares both slots of the
 * listed actions at once and an unwanted change to another action shows up. The binding tests
 * build their own objects, while the last test works on the static PlayerOptions and must put it
 * back.
 */
using PowderRun.Engine.Input;
using PowderRun.State;

namespace PowderRun.Tests.State;

public sealed class ControlBindingsTests
{
    /// <summary>
    /// Gives "action=key,pad" for each entry of ControlBindings.Actions, in that order, so the
    /// expected texts depend on the order of Actions as well as on the bindings.
    /// </summary>
    private static string Describe(ControlBindings b) =>
        string.Join(" ", ControlBindings.Actions.Select(a => a + "=" + b.KeyOf(a) + "," + b.PadOf(a)));

    private const string Defaults = "SteerLeft=Left,PadLeft SteerRight=Right,PadRight Jump=Space,PadSouth Pause=Escape,PadStart";

    /// <summary>
    /// The second column says what follows the bind: "reset" calls ResetToDefaults, and an empty
    /// text does nothing more. A swap stays within one slot: when Jump takes Left, SteerLeft gets
    /// Jump's former Space and both pad buttons stay put.
    /// </summary>
    public static TheoryData<string, string, ControlAction, Key, string> Rebinds => new()
    {
        // what happens, the action, the input pressed, the bindings after
        { "a free key", "", ControlAction.Jump, Key.W, "SteerLeft=Left,PadLeft SteerRight=Right,PadRight Jump=W,PadSouth Pause=Escape,PadStart" },
        { "a key of another action swaps", "", ControlAction.Jump, Key.Left, "SteerLeft=Space,PadLeft SteerRight=Right,PadRight Jump=Left,PadSouth Pause=Escape,PadStart" },
        { "a pad button goes to the pad slot", "", ControlAction.Jump, Key.PadWest, "SteerLeft=Left,PadLeft SteerRight=Right,PadRight Jump=Space,PadWest Pause=Escape,PadStart" },
        { "a pad button of another action swaps", "", ControlAction.Pause, Key.PadSouth, "SteerLeft=Left,PadLeft SteerRight=Right,PadRight Jump=Space,PadStart Pause=Escape,PadSouth" },
        { "its own key again changes nothing", "", ControlAction.SteerLeft, Key.Left, Defaults },
        { "confirm is the menus' own", "", ControlAction.Jump, Key.Enter, Defaults },
        { "the pad's back button is the menus' own", "", ControlAction.Jump, Key.PadEast, Defaults },
        { "the stick always steers", "", ControlAction.Jump, Key.PadStickUp, Defaults },
        { "after a swap, reset brings back every default", "reset", ControlAction.Jump, Key.Right, Defaults },
    };

    [Theory]
    [MemberData(nameof(Rebinds))]
    public void RebindingSwapsAndResets(string what, string then, ControlAction action, Key input, string expected)
    {
        var bindings = new ControlBindings();
        bindings.Bind(action, input);
        if (then == "reset")
            bindings.ResetToDefaults();
        // The row's description and the actual bindings go into the message, because Assert.True
        // alone would not show which bindings came out.
        Assert.True(expected == Describe(bindings), what + ": " + Describe(bindings));
    }

    /// <summary>
    /// InputsOf lists the bound key, the bound pad button, then the spare inputs. Binding Pause to
    /// A takes A from SteerLeft's spares without a swap, since A filled no slot: SteerLeft keeps
    /// Left, and Pause's Escape is simply replaced.
    /// </summary>
    [Fact]
    public void SpareKeysWorkOnlyWhileNoActionHasThem()
    {
        var bindings = new ControlBindings();
        Assert.Equal([Key.Left, Key.PadLeft, Key.A, Key.PadStickLeft], bindings.InputsOf(ControlAction.SteerLeft));
        bindings.Bind(ControlAction.Pause, Key.A);
        Assert.Equal([Key.Left, Key.PadLeft, Key.PadStickLeft], bindings.InputsOf(ControlAction.SteerLeft));
        Assert.Equal([Key.A, Key.PadStart], bindings.InputsOf(ControlAction.Pause));
    }

    /// <summary>
    /// An entry is "key,pad" and is taken or refused as a whole: "W,PadStart" clashes only on the
    /// pad button, yet Jump loses W too. Each refused entry costs one warning and leaves the other
    /// action's entry in force. When Jump and Pause both ask for P, Jump gets it and Pause keeps
    /// Escape.
    /// </summary>
    public static TheoryData<string, string?, string?, string, int> Stored => new()
    {
        // what is stored, Jump's entry, Pause's entry, the bindings read, warnings in the log
        { "nothing", null, null, Defaults, 0 },
        { "a sound rebinding", "W,PadNorth", null, "SteerLeft=Left,PadLeft SteerRight=Right,PadRight Jump=W,PadNorth Pause=Escape,PadStart", 0 },
        { "an unknown key name", "Banana,PadSouth", "P,PadBack", "SteerLeft=Left,PadLeft SteerRight=Right,PadRight Jump=Space,PadSouth Pause=P,PadBack", 1 },
        { "a number for a key", "8,PadSouth", null, Defaults, 1 },
        { "a pad button in the key slot", "PadNorth,PadSouth", null, Defaults, 1 },
        { "a key in the pad slot", "W,Space", null, Defaults, 1 },
        { "no comma", "W", null, Defaults, 1 },
        { "a reserved key", "Enter,PadSouth", null, Defaults, 1 },
        { "two actions on one key: the later keeps its default", "P,PadSouth", "P,PadStart", "SteerLeft=Left,PadLeft SteerRight=Right,PadRight Jump=P,PadSouth Pause=Escape,PadStart", 1 },
        { "a saved key that another action's default holds: that action alone keeps its default", "Left,PadSouth", "P,PadBack", "SteerLeft=Left,PadLeft SteerRight=Right,PadRight Jump=Space,PadSouth Pause=P,PadBack", 1 },
        { "a saved pad button that another action's default holds", "W,PadStart", null, Defaults, 1 },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void BrokenBindingsFallBackPerActionWithALogLine(string what, string? jump, string? pause, string expected, int warnings)
    {
        var store = new DictionarySettingsStore();
        // A null leaves the entry out of the store altogether, which must load as the defaults
        // without a warning.
        if (jump is not null)
            store.SetString(ControlBindings.StoreKey(ControlAction.Jump), jump);
        if (pause is not null)
            store.SetString(ControlBindings.StoreKey(ControlAction.Pause), pause);
        var log = new ListLog();
        var bindings = ControlBindings.Load(store, log);
        Assert.True(expected == Describe(bindings), what + ": " + Describe(bindings));
        Assert.True(warnings == log.Warnings.Count, what + ": " + string.Join(" | ", log.Warnings));
    }

    [Fact]
    public void OptionsAreSavedAndReadBack()
    {
        var store = new DictionarySettingsStore();
        try
        {
            PlayerOptions.ResetToDefaults();
            PlayerOptions.HighContrast = true;
            PlayerOptions.LargeText = true;
            PlayerOptions.Bindings.Bind(ControlAction.SteerLeft, Key.D);
            PlayerOptions.Bindings.Bind(ControlAction.Jump, Key.PadRightShoulder);
            PlayerOptions.Save(store);
            Assert.Equal(1, store.SaveCount);

            // Without this reset the values set above would still be in the static fields, and the
            // checks would pass even if Load read nothing.
            PlayerOptions.ResetToDefaults();
            PlayerOptions.Load(store, new ListLog());
            Assert.True(PlayerOptions.HighContrast);
            Assert.True(PlayerOptions.LargeText);
            Assert.Equal(1.25f, PlayerOptions.TextScale);
            Assert.Equal(Key.D, PlayerOptions.Bindings.KeyOf(ControlAction.SteerLeft));
            Assert.Equal(Key.PadRightShoulder, PlayerOptions.Bindings.PadOf(ControlAction.Jump));

            // HighContrast is true from the load before, so the False below shows that unreadable
            // text switches it off and does not leave the old value standing.
            store.SetString(PlayerOptions.HighContrastKey, "yes");
            var log = new ListLog();
            PlayerOptions.Load(store, log);
            Assert.False(PlayerOptions.HighContrast);
            Assert.Single(log.Warnings);
        }
        finally
        {
            // PlayerOptions lives as long as the process, so it is put back even when an assertion
            // fails.
            PlayerOptions.ResetToDefaults();
        }
    }
}
