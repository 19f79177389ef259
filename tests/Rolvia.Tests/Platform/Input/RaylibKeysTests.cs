/*
 * Checks the table that translates Raylib's keyboard and gamepad values to the engine's KeyCode
 * and back. The tests send keys through RaylibKeys.ToKeyCode and ToRaylib and pin the resulting
 * numbers as literals. A key or code without a partner must come back as KeyCode.None or
 * KeyboardKey.Null, not as an exception. Gamepad buttons are checked one way only, from the pairs
 * in RaylibInput.GamepadButtons.
 */
using Raylib_cs;
using Rolvia.Desktop.Input;
using Rolvia.Platform;

namespace Rolvia.Tests.Platform.Input;

public class RaylibKeysTests
{
    [Fact]
    public void Every_key_maps_one_to_one_both_ways()
    {
        Assert.Equal(RaylibKeys.WindowKeys.Count, RaylibKeys.WindowKeys.Distinct().Count());
        Assert.Equal(RaylibKeys.KeyboardCodes.Count, RaylibKeys.KeyboardCodes.Distinct().Count());
        foreach (var k in RaylibKeys.WindowKeys)
        {
            var code = RaylibKeys.ToKeyCode(k);
            Assert.NotEqual(KeyCode.None, code);
            // Any number can be cast to an enum in C#, so a code that is not None may still have
            // no name; this check catches that.
            Assert.True(Enum.IsDefined(code), $"{k} maps to undefined code {(int)code}");
            // The round trip catches two keys that share one code, since ToRaylib can give back
            // only one of them.
            Assert.Equal(k, RaylibKeys.ToRaylib(code));
        }
        // Every keyboard key Raylib names (phone buttons aside) is in the table.
        var phone = new[] { KeyboardKey.Null, KeyboardKey.Back, KeyboardKey.Menu, KeyboardKey.VolumeUp, KeyboardKey.VolumeDown };
        // A key newly named by Raylib fails here until it enters the table or the phone list.
        foreach (var k in Enum.GetValues<KeyboardKey>().Except(phone))
            Assert.Contains(k, RaylibKeys.WindowKeys);
        foreach (var k in phone) Assert.Equal(KeyCode.None, RaylibKeys.ToKeyCode(k));
    }

    [Theory]
    [InlineData(KeyboardKey.Up, 273)]
    [InlineData(KeyboardKey.Down, 274)]
    [InlineData(KeyboardKey.Right, 275)]
    [InlineData(KeyboardKey.Left, 276)]
    [InlineData(KeyboardKey.A, 97)]
    [InlineData(KeyboardKey.D, 100)]
    [InlineData(KeyboardKey.Space, 32)]
    [InlineData(KeyboardKey.Enter, 13)]
    [InlineData(KeyboardKey.Escape, 27)]
    [InlineData(KeyboardKey.Backspace, 8)]
    [InlineData(KeyboardKey.Tab, 9)]
    [InlineData(KeyboardKey.LeftShift, 304)]
    [InlineData(KeyboardKey.RightShift, 303)]
    [InlineData(KeyboardKey.LeftControl, 306)]
    [InlineData(KeyboardKey.RightAlt, 307)]
    [InlineData(KeyboardKey.F11, 292)]
    [InlineData(KeyboardKey.F12, 293)]
    [InlineData(KeyboardKey.Kp0, 256)]
    [InlineData(KeyboardKey.KpEnter, 271)]
    [InlineData(KeyboardKey.Apostrophe, 39)]
    [InlineData(KeyboardKey.Grave, 96)]
    public void Stored_codes_are_the_keys_they_name(KeyboardKey key, int stored)
    {
        // The expected number is a literal, so renumbering KeyCode fails here even while both
        // directions still agree.
        Assert.Equal(stored, (int)RaylibKeys.ToKeyCode(key));
        Assert.Equal(key, RaylibKeys.ToRaylib((KeyCode)stored));
    }

    [Fact]
    public void Letters_digits_and_function_keys_line_up()
    {
        for (int i = 0; i < 26; i++)
            Assert.Equal((KeyCode)('a' + i), RaylibKeys.ToKeyCode(KeyboardKey.A + i));
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(KeyCode.Alpha0 + i, RaylibKeys.ToKeyCode(KeyboardKey.Zero + i));
            Assert.Equal(KeyCode.Keypad0 + i, RaylibKeys.ToKeyCode(KeyboardKey.Kp0 + i));
        }
        // Counts in raw numbers from 290 (F1) to 304, because Raylib's names stop at F12, 301; the
        // last three are reached by number alone.
        for (int i = 0; i < 15; i++)
            Assert.Equal(KeyCode.F1 + i, RaylibKeys.ToKeyCode((KeyboardKey)(290 + i)));
    }

    [Fact]
    public void Codes_that_are_no_keyboard_key_map_to_nothing()
    {
        foreach (var c in new[] { KeyCode.None, KeyCode.Mouse0, KeyCode.JoystickButton0, KeyCode.JoystickButton9, KeyCode.Exclaim })
            Assert.Equal(KeyboardKey.Null, RaylibKeys.ToRaylib(c));
    }

    [Fact]
    public void Gamepad_buttons_use_the_documented_codes()
    {
        // ToDictionary throws on a repeated key, so a button listed twice fails here.
        var map = RaylibInput.GamepadButtons.ToDictionary(b => b.button, b => b.code);
        Assert.Equal(KeyCode.JoystickButton0, map[GamepadButton.RightFaceDown]);   // A
        Assert.Equal(KeyCode.JoystickButton1, map[GamepadButton.RightFaceRight]);  // B
        Assert.Equal(KeyCode.JoystickButton2, map[GamepadButton.RightFaceLeft]);   // X
        Assert.Equal(KeyCode.JoystickButton3, map[GamepadButton.RightFaceUp]);     // Y
        Assert.Equal(KeyCode.JoystickButton4, map[GamepadButton.LeftTrigger1]);    // LB
        Assert.Equal(KeyCode.JoystickButton5, map[GamepadButton.RightTrigger1]);   // RB
        Assert.Equal(KeyCode.JoystickButton6, map[GamepadButton.MiddleLeft]);      // Back
        Assert.Equal(KeyCode.JoystickButton7, map[GamepadButton.MiddleRight]);     // Start
        // Counts distinct codes, not buttons: the eight checked above and two more.
        Assert.Equal(10, map.Values.Distinct().Count());
    }
}
