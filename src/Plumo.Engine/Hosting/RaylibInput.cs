/*
 * Copies raylib's current mouse and keyboard state into an InputFrame, translating raylib's keys
 * into the engine's own. WindowedSession installs an instance as Input.Source. The state read here
 * is what raylib gathered at its last event poll, made by EndDrawing or, on frames not drawn, by
 * PollInputEvents.
 */
using Raylib_cs;

namespace Plumo.Engine;

/// <summary>Reads the window's mouse and keyboard.</summary>
internal sealed class RaylibInput : IInputSource
{
    /// <summary>
    /// A key missing from this table is reported neither as held nor as pressed; typed text comes
    /// from raylib's character queue instead.
    /// </summary>
    private static readonly (Key Key, KeyboardKey Raylib)[] s_keys =
    [
        (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Enter, KeyboardKey.Enter),
        (Key.Escape, KeyboardKey.Escape), (Key.Tab, KeyboardKey.Tab), (Key.Space, KeyboardKey.Space),
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up),
        (Key.Down, KeyboardKey.Down), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
        (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
        (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
        (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        (Key.A, KeyboardKey.A), (Key.C, KeyboardKey.C), (Key.V, KeyboardKey.V), (Key.X, KeyboardKey.X),
        (Key.Y, KeyboardKey.Y), (Key.Z, KeyboardKey.Z),
        (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F3, KeyboardKey.F3), (Key.F4, KeyboardKey.F4),
        (Key.F5, KeyboardKey.F5), (Key.F6, KeyboardKey.F6), (Key.F7, KeyboardKey.F7), (Key.F8, KeyboardKey.F8),
        (Key.F9, KeyboardKey.F9), (Key.F10, KeyboardKey.F10), (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
    ];

    public void Poll(InputFrame frame)
    {
        frame.MousePosition = Raylib.GetMousePosition();
        // The index fixes the button: 0 left, 1 right, 2 middle.
        frame.MouseDown[0] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        frame.MouseDown[1] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right);
        frame.MouseDown[2] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle);
        frame.Scroll = Raylib.GetMouseWheelMoveV();
        // Only the held keys are rebuilt from nothing; KeysPressed and Characters are added to
        // without being emptied here.
        frame.KeysDown.Clear();
        foreach (var (key, rl) in s_keys)
        {
            if (Raylib.IsKeyDown(rl)) frame.KeysDown.Add(key);
            // The repeat check reports a held key again at each keyboard auto-repeat, so holding
            // Backspace gives further presses.
            if (Raylib.IsKeyPressed(rl) || Raylib.IsKeyPressedRepeat(rl)) frame.KeysPressed.Add(key);
        }
        // Each call takes one code point off raylib's queue, and 0 means it is empty.
        for (var ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
        {
            // A code point above U+FFFF becomes two chars: 0x1F600 adds D83D, then DE00.
            var text = char.ConvertFromUtf32(ch);
            frame.Characters.AddRange(text);
        }
    }
}
