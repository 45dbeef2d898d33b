using Engine.Core;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The window's keys and the engine's key codes they stand for.</summary>
public static class KeyMap
{
    public static readonly (KeyboardKey key, KeyCode code)[] Keys = Build();

    private static (KeyboardKey, KeyCode)[] Build()
    {
        var list = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.KpEnter, KeyCode.Return), (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Delete, KeyCode.Delete), (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
        };
        // These loops step both enums together, so F1 to F12, A to Z and the ten digits must have
        // consecutive values in each; i = 3 pairs Zero + 3 with Alpha0 + 3.
        for (var i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        for (var i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (var i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        return list.ToArray();
    }

    /// <summary>
    /// Hands one frame's keys to the engine: each key pressed since the last frame (raylib's queue of presses)
    /// is pressed, and let go when it is up. A key pressed and let go between two frames is down in neither
    /// frame's key states, yet it was pressed: it counts as down and up in this frame.
    /// </summary>
    public static void Apply(IReadOnlyCollection<KeyboardKey> pressedSinceLastFrame, Func<KeyboardKey, bool> isDown, Func<KeyboardKey, bool> wasReleased, InputState input)
    {
        foreach (var (key, code) in Keys)
        {
            var pressed = pressedSinceLastFrame.Contains(key);
            if (pressed) input.PressKey(code);
            if (wasReleased(key) || pressed && !isDown(key)) input.ReleaseKey(code);
        }
    }
}
