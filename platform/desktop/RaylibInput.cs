/*
 * Copies the window's input state into the frame the caller hands to Fill. Held keys are found by
 * polling a table, built once, that pairs each engine key with its Raylib key; typed characters
 * come from Raylib's queue instead, so a second Fill before the next poll of window events finds
 * none. Fill only adds to the frame's keys, text and dropped files, so whatever these already hold
 * stays.
 */
using System.Numerics;
using Norvane.Engine;
using Raylib_cs;

namespace Norvane.Desktop;

/// <summary>The window's mouse, keyboard and typed characters as an input source. Touches are made from the
/// mouse by the engine (left button one finger, Ctrl + drag and the wheel pinch, right drag two fingers).</summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (KeyCode Key, KeyboardKey Raylib)[] Keys = BuildKeys();

    public void Fill(InputFrame frame)
    {
        var h = Raylib.GetScreenHeight();
        // Raylib counts y down from the top edge; subtracting from the height makes it count up
        // from the bottom, so y 100 in a 600 pixel high window becomes 500.
        frame.MousePosition = new Vector2(Raylib.GetMouseX(), h - Raylib.GetMouseY());
        frame.MouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.MouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        frame.MouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        foreach (var (key, raylib) in Keys)
        {
            if (Raylib.IsKeyDown(raylib))
            {
                frame.Keys.Add(key);
            }
        }

        // Each call takes one codepoint off the queue and 0 means empty, so the loop keeps all
        // characters typed since the last frame.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // ConvertFromUtf32 throws on surrogates and on values above 0x10FFFF, so those are
            // dropped. A codepoint such as 0x1F600 is appended as two chars.
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
            {
                frame.Text.Append(char.ConvertFromUtf32(c));
            }
        }

        frame.Wheel = Raylib.GetMouseWheelMoveV();
        if (Raylib.IsFileDropped())
        {
            frame.DroppedFiles.AddRange(Raylib.GetDroppedFiles());
        }
    }

    private static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown), (KeyCode.UpArrow, KeyboardKey.Up),
            (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter), (KeyCode.LeftShift, KeyboardKey.LeftShift),
            (KeyCode.RightShift, KeyboardKey.RightShift), (KeyCode.LeftControl, KeyboardKey.LeftControl),
            (KeyCode.RightControl, KeyboardKey.RightControl), (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
        };
        for (var i = 0; i < 10; i++)
        {
            // Adding i relies on both enums numbering their digits consecutively: i = 3 pairs
            // Alpha3 with Three. The letter and function key loops rely on the same.
            list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        }

        for (var i = 0; i < 26; i++)
        {
            list.Add((KeyCode.A + i, KeyboardKey.A + i));
        }

        for (var i = 0; i < 12; i++)
        {
            list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        }

        return list.ToArray();
    }
}
