using System.Numerics;
using FortuneMerge.Engine.Input;
using Raylib_cs;

namespace FortuneMerge.Desktop.Window;

/// <summary>
/// Reads raylib's mouse, wheel and keys once a frame and feeds them to the host in design coordinates:
/// the letterbox conversion happens here and nowhere else. The mouse is the finger.
/// </summary>
public sealed class RaylibInput
{
    private static readonly (KeyboardKey From, Key To)[] Keys =
    [
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Backspace, Key.Back), // the phone's Back button
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.F1, Key.F1),
        (KeyboardKey.F2, Key.F2),
        (KeyboardKey.F3, Key.F3),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.F12, Key.F12),
        (KeyboardKey.B, Key.B),
        (KeyboardKey.M, Key.M),
        (KeyboardKey.S, Key.S),
        (KeyboardKey.C, Key.C),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Delete, Key.Delete),
    ];

    private Vector2 _last = new(float.NaN);

    public void Poll(InputState input, Letterbox box)
    {
        var p = box.ToDesign(Raylib.GetMousePosition());
        if (p != _last)
        {
            input.PointerMove(p);
            _last = p;
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PointerDown(p);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.PointerUp(p);

        // Raylib counts wheel notches, up positive; the UI scrolls a step per notch.
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.Wheel(wheel);

        foreach (var (from, to) in Keys)
            if (Raylib.IsKeyPressed(from)) input.KeyPressed(to);
        // Held Backspace repeats, for the text field that has the keyboard.
        if (input.TextFocus != null && Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.KeyPressed(Key.Back);
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) input.CharTyped(c);
    }
}
