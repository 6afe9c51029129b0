using System.Numerics;
using Bedside.Engine;
using Raylib_cs;

namespace Bedside.Desktop.Session;

/// <summary>
/// Copies the window's mouse and keyboard into the engine's input for the next step: the
/// primary button is the touch, the pointer's y is turned to grow upwards from the bottom.
/// </summary>
internal static class EngineInput
{
    private static readonly (KeyboardKey From, Key To)[] Keys = BuildKeys();

    private static readonly HashSet<KeyboardKey> tapped = [];

    /// <summary>
    /// Copies this frame's keys, and the mouse unless <paramref name="pointer"/> is false: a scripted
    /// player that presses and releases the pointer itself owns it, or its release would land where
    /// the real mouse rests and no button it pressed would ever be clicked.
    /// </summary>
    public static void Feed(InputState input, int screenHeight, bool pointer = true)
    {
        if (pointer)
        {
            var mouse = Raylib.GetMousePosition();
            input.SetPointer(new Vector2(mouse.X, screenHeight - mouse.Y));
            input.SetButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
            input.SetButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
            input.SetButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
            var wheel = Raylib.GetMouseWheelMoveV();
            if (wheel != Vector2.Zero)
                input.AddScroll(wheel);
        }
        // A key pressed and let go between two frames (a quick tap on a slow frame) is down no more
        // when the frame looks, but it is in the window's queue of presses: it counts as held for
        // this frame, or the game would never see it go down.
        tapped.Clear();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            tapped.Add((KeyboardKey)key);
        foreach (var (from, to) in Keys)
            input.SetKey(to, Raylib.IsKeyDown(from) || tapped.Contains(from));
    }

    private static (KeyboardKey, Key)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, Key)>();
        for (var i = 0; i < 26; i++)
            list.Add((KeyboardKey.A + i, Key.A + i));
        for (var i = 0; i < 10; i++)
            list.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
        for (var i = 0; i < 12; i++)
            list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        list.AddRange(
        [
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equals), (KeyboardKey.KpAdd, Key.Plus),
        ]);
        return [.. list];
    }
}
