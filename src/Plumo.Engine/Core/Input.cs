using System.Numerics;

namespace Plumo.Engine;

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>The keys the game and the text fields read.</summary>
public enum Key
{
    None, Backspace, Delete, Enter, Escape, Tab, Space, Left, Right, Up, Down, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    A, C, V, X, Y, Z, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>One finger on the screen. The mouse stands in for finger 0.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>The raw input of one frame, filled by an <see cref="IInputSource"/>.</summary>
public sealed class InputFrame
{
    public Vector2 MousePosition;
    public readonly bool[] MouseDown = new bool[3];
    public Vector2 Scroll;
    public readonly HashSet<Key> KeysDown = new();
    public readonly HashSet<Key> KeysPressed = new(); // pressed this frame, including key repeat
    public readonly List<char> Characters = new();

    internal void CopyHeldFrom(InputFrame other)
    {
        MousePosition = other.MousePosition;
        Array.Copy(other.MouseDown, MouseDown, MouseDown.Length);
    }

    internal void ClearTransient()
    {
        Scroll = Vector2.Zero;
        KeysPressed.Clear();
        Characters.Clear();
    }
}

/// <summary>Where input comes from: the window, or a test's simulated pointer and keyboard.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> with this frame's state. Called once per frame on the main thread.</summary>
    void Poll(InputFrame frame);
}

/// <summary>
/// Pointer, touch and keyboard state of the current frame, in screen pixels with the origin at the top left.
/// Main thread only.
/// </summary>
public static class Input
{
    private static InputFrame s_current = new();
    private static InputFrame s_previous = new();

    public static IInputSource? Source { get; set; }

    public static Vector2 MousePosition => s_current.MousePosition;
    public static Vector2 MouseDelta => s_current.MousePosition - s_previous.MousePosition;
    public static Vector2 MouseScrollDelta => s_current.Scroll;

    public static bool GetMouseButton(MouseButton b) => s_current.MouseDown[(int)b];
    public static bool GetMouseButtonDown(MouseButton b) => s_current.MouseDown[(int)b] && !s_previous.MouseDown[(int)b];
    public static bool GetMouseButtonUp(MouseButton b) => !s_current.MouseDown[(int)b] && s_previous.MouseDown[(int)b];

    public static bool GetKey(Key key) => s_current.KeysDown.Contains(key);

    /// <summary>Pressed this frame, or repeated while held.</summary>
    public static bool GetKeyDown(Key key) => s_current.KeysPressed.Contains(key);

    public static bool Shift => GetKey(Key.LeftShift) || GetKey(Key.RightShift);
    public static bool Control => GetKey(Key.LeftControl) || GetKey(Key.RightControl);

    /// <summary>Characters typed this frame, in order.</summary>
    public static string InputString => new(s_current.Characters.ToArray());

    /// <summary>One while the left button is held or was released this frame, else none.</summary>
    public static int TouchCount => GetMouseButton(MouseButton.Left) || GetMouseButtonUp(MouseButton.Left) ? 1 : 0;

    public static Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index), "No such touch.");
        var phase = GetMouseButtonDown(MouseButton.Left) ? TouchPhase.Began
            : GetMouseButtonUp(MouseButton.Left) ? TouchPhase.Ended
            : MouseDelta.LengthSquared() > 0 ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch(0, MousePosition, MouseDelta, phase);
    }

    internal static void BeginFrame()
    {
        (s_previous, s_current) = (s_current, s_previous);
        s_current.CopyHeldFrom(s_previous);
        s_current.ClearTransient();
        s_current.KeysDown.Clear();
        foreach (var k in s_previous.KeysDown) s_current.KeysDown.Add(k);
        Source?.Poll(s_current);
    }

    internal static void Reset()
    {
        s_current = new InputFrame();
        s_previous = new InputFrame();
    }
}

/// <summary>Input driven by code: the headless test host presses, moves and types through it.</summary>
public sealed class SimulatedInput : IInputSource
{
    private readonly InputFrame m_next = new();

    public Vector2 Position { get => m_next.MousePosition; set => m_next.MousePosition = value; }

    public void SetButton(MouseButton button, bool down) => m_next.MouseDown[(int)button] = down;

    public void Scroll(Vector2 delta) => m_next.Scroll += delta;

    public void Type(string text) => m_next.Characters.AddRange(text);

    /// <summary>Presses a key for one frame (or holds it when <paramref name="hold"/> is true until released).</summary>
    public void PressKey(Key key, bool hold = false)
    {
        m_next.KeysPressed.Add(key);
        if (hold) m_next.KeysDown.Add(key);
        else m_pulse.Add(key);
    }

    public void ReleaseKey(Key key) => m_next.KeysDown.Remove(key);

    private readonly HashSet<Key> m_pulse = new();

    public void Poll(InputFrame frame)
    {
        frame.MousePosition = m_next.MousePosition;
        Array.Copy(m_next.MouseDown, frame.MouseDown, 3);
        frame.Scroll = m_next.Scroll;
        frame.KeysDown.Clear();
        foreach (var k in m_next.KeysDown) frame.KeysDown.Add(k);
        foreach (var k in m_pulse) frame.KeysDown.Add(k);
        foreach (var k in m_next.KeysPressed) frame.KeysPressed.Add(k);
        frame.Characters.AddRange(m_next.Characters);
        m_next.ClearTransient();
        m_pulse.Clear();
    }
}
