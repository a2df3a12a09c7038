using System.Numerics;

namespace FortuneMerge.Engine.Input;

public enum PointerPhase { None, Began, Moved, Stationary, Ended }

public enum Key { Escape, Back, Enter, Space, F1, F2, F3, F11, F12, B, M, S, C, Up, Down, Left, Right, Tab, Delete }

/// <summary>
/// One pointer (mouse = finger) and a few keys. Backends feed raw events at any time on the main thread;
/// each frame takes them in order, but at most one press or release per frame so that a quick click is
/// still seen as a press on one frame and a release on a later one.
/// Positions are in logical screen coordinates (y-down). Typed characters are collected per frame for the
/// text field that holds <see cref="TextFocus"/>; while one does, Back erases a character and only Escape
/// and Enter count as keys (typed letters are text, not shortcuts).
/// </summary>
public sealed class InputState
{
    private enum RawKind { Down, Move, Up, Wheel, Key, Text }

    private readonly record struct Raw(RawKind Kind, Vector2 Position, float Wheel, Key Key, int CodePoint = 0);

    private readonly Queue<Raw> _raw = new();
    private readonly HashSet<Key> _keysThisFrame = new();
    private readonly System.Text.StringBuilder _typed = new();
    private Vector2 _lastPosition;

    public bool IsPressed { get; private set; }
    public Vector2 Position { get; private set; }
    public Vector2 PressPosition { get; private set; }
    public Vector2 Delta { get; private set; }
    public PointerPhase Phase { get; private set; }
    public bool PressedThisFrame => Phase == PointerPhase.Began;
    public bool ReleasedThisFrame => Phase == PointerPhase.Ended;
    public bool MovedThisFrame => Phase == PointerPhase.Moved;
    public float WheelDelta { get; private set; }

    /// <summary>Set by the UI when the pointer is over an element that takes pointer input.</summary>
    public bool IsOverUI { get; internal set; }

    public void PointerDown(Vector2 position) => _raw.Enqueue(new Raw(RawKind.Down, position, 0, default));
    public void PointerMove(Vector2 position) => _raw.Enqueue(new Raw(RawKind.Move, position, 0, default));
    public void PointerUp(Vector2 position) => _raw.Enqueue(new Raw(RawKind.Up, position, 0, default));
    public void Wheel(float delta) => _raw.Enqueue(new Raw(RawKind.Wheel, default, delta, default));
    public void KeyPressed(Key key) => _raw.Enqueue(new Raw(RawKind.Key, default, 0, key));

    /// <summary>A character typed (a Unicode code point; control characters are dropped).</summary>
    public void CharTyped(int codePoint)
    {
        if (codePoint < 0x20 || codePoint is 0x7f || codePoint > 0x10FFFF || codePoint is >= 0xD800 and <= 0xDFFF) return;
        _raw.Enqueue(new Raw(RawKind.Text, default, 0, default, codePoint));
    }

    /// <summary>Each character of the text, typed.</summary>
    public void TypeText(string text)
    {
        foreach (var rune in (text ?? "").EnumerateRunes()) CharTyped(rune.Value);
    }

    /// <summary>The text field that takes typed characters now, or null.</summary>
    public object? TextFocus { get; set; }

    /// <summary>The characters typed this frame.</summary>
    public string TypedThisFrame { get; private set; } = "";

    /// <summary>How many characters the focused text field should erase this frame (Back presses while it has focus).</summary>
    public int ErasesThisFrame { get; private set; }

    public bool WasKeyPressed(Key key) => _keysThisFrame.Contains(key);

    internal void BeginFrame()
    {
        _keysThisFrame.Clear();
        _typed.Clear();
        ErasesThisFrame = 0;
        WheelDelta = 0;
        var phase = IsPressed ? PointerPhase.Stationary : PointerPhase.None;
        _lastPosition = Position;

        while (_raw.Count > 0)
        {
            var r = _raw.Peek();
            var transition = (r.Kind == RawKind.Down && !IsPressed) || (r.Kind == RawKind.Up && IsPressed);
            // A second press/release waits for the next frame.
            if (transition && (phase == PointerPhase.Began || phase == PointerPhase.Ended)) break;
            _raw.Dequeue();
            switch (r.Kind)
            {
                case RawKind.Down:
                    if (IsPressed) break;
                    IsPressed = true;
                    Position = r.Position;
                    PressPosition = r.Position;
                    _lastPosition = r.Position;
                    phase = PointerPhase.Began;
                    break;
                case RawKind.Move:
                    Position = r.Position;
                    if (IsPressed && phase != PointerPhase.Began && r.Position != _lastPosition) phase = PointerPhase.Moved;
                    break;
                case RawKind.Up:
                    if (!IsPressed) break;
                    IsPressed = false;
                    Position = r.Position;
                    phase = PointerPhase.Ended;
                    break;
                case RawKind.Wheel:
                    WheelDelta += r.Wheel;
                    break;
                case RawKind.Key when r.Key == Key.Back && TextFocus != null:
                    ErasesThisFrame++;
                    break;
                // Typed letters and spaces are text for the field, not shortcuts.
                case RawKind.Key when TextFocus != null && r.Key is not (Key.Escape or Key.Enter):
                    break;
                case RawKind.Key:
                    _keysThisFrame.Add(r.Key);
                    break;
                case RawKind.Text:
                    _typed.Append(char.ConvertFromUtf32(r.CodePoint));
                    break;
            }
        }
        TypedThisFrame = _typed.ToString();
        Delta = Position - _lastPosition;
        Phase = phase;
    }
}
