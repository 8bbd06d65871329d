/*
 * Checks the desktop key table in both directions, so that no keyboard key outside the short
 * exclusion list is dead or doubled and no game key is out of reach.
 */
using PowderRun.Desktop.Input;
using PowderRun.Engine.Input;
using Raylib_cs;

namespace PowderRun.Desktop.Tests.Input;

public class KeyMapTests
{
    [Fact]
    public void EveryKeyOfTheKeyboardPressesOneGameKeyAndEveryGameKeyHasOne()
    {
        var map = RaylibInput.KeyMap;
        var windowKeys = Enum.GetValues<KeyboardKey>()
            .Where(k => k is not (KeyboardKey.Null or KeyboardKey.Back or KeyboardKey.Menu or KeyboardKey.VolumeUp or KeyboardKey.VolumeDown));
        foreach (var key in windowKeys)
            Assert.True(map.Count(m => m.Raylib == key) == 1, key + " presses no game key, or more than one");
        // One or more is enough here, as Enter also has the keypad's key; pad inputs are left out.
        foreach (var key in Enum.GetValues<Key>().Where(k => !InputState.IsPad(k)))
            Assert.True(map.Any(m => m.Key == key), key + " has no keyboard key");
        Assert.Contains((Key.Digit0, KeyboardKey.Zero), map);
        Assert.Contains((Key.Enter, KeyboardKey.KpEnter), map);
    }
}
