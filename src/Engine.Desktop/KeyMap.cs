/*
 * Builds, once at type initialisation, the table from which DesktopInput makes its key lookup; a
 * key left out of it is ignored there.
 */
using Engine.UserInput;
using Microsoft.Xna.Framework.Input;

namespace Engine.Desktop;

/// <summary>MonoGame's keys paired with the engine's key codes.</summary>
internal static class KeyMap
{
    public static readonly (Keys Key, KeyCode Code)[] Pairs = Build();

    /// <summary>
    /// Each MonoGame key may appear only once, because DesktopInput passes the pairs to
    /// ToDictionary, which throws on a duplicate key. Several keys could share one engine code.
    /// </summary>
    private static (Keys, KeyCode)[] Build()
    {
        var pairs = new List<(Keys, KeyCode)>();
        // Relies on both enums numbering the letters consecutively: i = 2 pairs Keys.C with
        // KeyCode.C. The digit and function key loops rest on the same rule.
        for (int i = 0; i < 26; i++)
        {
            pairs.Add((Keys.A + i, KeyCode.A + i));
        }
        for (int i = 0; i < 10; i++)
        {
            pairs.Add((Keys.D0 + i, KeyCode.Alpha0 + i));
            pairs.Add((Keys.NumPad0 + i, KeyCode.Keypad0 + i));
        }
        for (int i = 0; i < 12; i++)
        {
            pairs.Add((Keys.F1 + i, KeyCode.F1 + i));
        }
        // Keys with no common numbering are paired by hand. OemPlus maps to Equals, the unshifted
        // character of that key on a US keyboard.
        pairs.AddRange(new (Keys, KeyCode)[]
        {
            (Keys.Add, KeyCode.KeypadPlus),
            (Keys.Subtract, KeyCode.KeypadMinus),
            (Keys.Multiply, KeyCode.KeypadMultiply),
            (Keys.Divide, KeyCode.KeypadDivide),
            (Keys.Decimal, KeyCode.KeypadPeriod),
            (Keys.OemPlus, KeyCode.Equals),
            (Keys.OemMinus, KeyCode.Minus),
            (Keys.Space, KeyCode.Space),
            (Keys.Enter, KeyCode.Return),
            (Keys.Back, KeyCode.Backspace),
            (Keys.Delete, KeyCode.Delete),
            (Keys.Insert, KeyCode.Insert),
            (Keys.Tab, KeyCode.Tab),
            (Keys.Escape, KeyCode.Escape),
            (Keys.Up, KeyCode.UpArrow),
            (Keys.Down, KeyCode.DownArrow),
            (Keys.Left, KeyCode.LeftArrow),
            (Keys.Right, KeyCode.RightArrow),
            (Keys.Home, KeyCode.Home),
            (Keys.End, KeyCode.End),
            (Keys.PageUp, KeyCode.PageUp),
            (Keys.PageDown, KeyCode.PageDown),
            (Keys.LeftShift, KeyCode.LeftShift),
            (Keys.RightShift, KeyCode.RightShift),
            (Keys.LeftControl, KeyCode.LeftControl),
            (Keys.RightControl, KeyCode.RightControl),
            (Keys.LeftAlt, KeyCode.LeftAlt),
            (Keys.RightAlt, KeyCode.RightAlt),
        });
        return pairs.ToArray();
    }
}
