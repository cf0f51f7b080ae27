using System.Numerics;

namespace Chute.Engine.Input;

/// <summary>Keys the game reads; the window backend maps its own key codes onto these.</summary>
public enum Key
{
    None,
    Space,
    Escape,
    Enter,
    Left,
    Right,
    Up,
    Down,
    A,
    D,
    W,
    S,
    R,
    P,
    F1,
    F2,
    F3,
    Tab,
    Backspace,
    F11,

    /// <summary>A gamepad's d-pad, its bottom face button (A on most pads), its right face button (B) and Start.</summary>
    PadUp,
    PadDown,
    PadLeft,
    PadRight,
    PadA,
    PadB,
    PadStart,
    Count,
}

/// <summary>Writes a frame's input; the window backend implements it, and so does a test's script.</summary>
public interface IInputSource
{
    void Poll(InputState input);
}

/// <summary>
/// This frame's input. The primary pointer is the first touch or the left mouse button, in screen pixels with the
/// origin at the top-left corner. Edges (pressed, released) last one frame, and a frame keeps every edge it saw: a
/// press and a release inside one frame (a quick click, or a click during a slow frame) leave both
/// <see cref="PointerPressed"/> and <see cref="PointerReleased"/> set. Which came first follows from
/// <see cref="PointerHeld"/>: held at the end means the release came first.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _up = new bool[(int)Key.Count];
    private bool _pointerHeld;
    private bool _windowFocused = true;

    public bool PointerPressed { get; private set; }
    public bool PointerHeld => _pointerHeld;
    public bool PointerReleased { get; private set; }
    public Vector2 PointerPosition { get; set; }

    /// <summary>The pointer's horizontal movement this frame, in the units of the axis "Mouse X".</summary>
    public float MouseX { get; set; }

    /// <summary>Horizontal steering from keys or a gamepad stick, −1 … 1.</summary>
    public float SteerAxis { get; set; }

    /// <summary>True when any key or gamepad button went down this frame, other than the menu keys (<see cref="IsMenuKey"/>).</summary>
    public bool AnyButtonPressed { get; set; }

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>Text typed this frame (for input fields).</summary>
    public string TypedText { get; set; } = "";

    /// <summary>True once a UI element has taken this frame's pointer press (so the race does not start through a button).</summary>
    public bool PointerConsumed { get; set; }

    /// <summary>Whether the game's window has the keyboard focus (always true without a window).</summary>
    public bool WindowFocused => _windowFocused;

    /// <summary>True in the frame the window lost the focus (the player switched away).</summary>
    public bool FocusLost { get; private set; }

    internal void BeginFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        PointerConsumed = false;
        FocusLost = false;
        MouseX = 0;
        AnyButtonPressed = false;
        TypedText = "";
        Array.Clear(_down);
        Array.Clear(_up);
    }

    /// <summary>
    /// Sets the pointer's state; a change from the state before is an edge. A source that saw several changes during
    /// the frame calls it once for each, in order, and the frame keeps them all.
    /// </summary>
    public void SetPointer(bool held, Vector2 position)
    {
        if (held && !_pointerHeld) PointerPressed = true;
        if (!held && _pointerHeld) PointerReleased = true;
        _pointerHeld = held;
        PointerPosition = position;
    }

    public void SetKey(Key key, bool held)
    {
        int k = (int)key;
        if (held && !_held[k]) { _down[k] = true; if (!IsMenuKey(key)) AnyButtonPressed = true; }
        if (!held && _held[k]) _up[k] = true;
        _held[k] = held;
    }

    /// <summary>Keys that pause or switch fullscreen: they are read by name and never count as <see cref="AnyButtonPressed"/>.</summary>
    public static bool IsMenuKey(Key key) => key is Key.Escape or Key.P or Key.F11 or Key.PadStart;

    public void SetWindowFocused(bool focused)
    {
        if (!focused && _windowFocused) FocusLost = true;
        _windowFocused = focused;
    }

    /// <summary>Takes this frame's press of <paramref name="key"/> from everything that reads input after the caller.</summary>
    public void ConsumeKeyDown(Key key) => _down[(int)key] = false;

    public bool GetKey(Key key) => _held[(int)key];
    public bool GetKeyDown(Key key) => _down[(int)key];
    public bool GetKeyUp(Key key) => _up[(int)key];

    public bool GetMouseButtonDown(int button) => button == 0 && PointerPressed;
    public bool GetMouseButton(int button) => button == 0 && PointerHeld;
    public bool GetMouseButtonUp(int button) => button == 0 && PointerReleased;

    /// <summary>The named axes the game reads: "Mouse X" (pointer movement) and "Horizontal" (keys and stick).</summary>
    public float GetAxis(string axisName) => axisName switch
    {
        "Mouse X" => MouseX,
        "Horizontal" => SteerAxis,
        _ => 0f,
    };
}

/// <summary>Input written from a script, frame by frame, for tests and the autopilot.</summary>
public sealed class ScriptedInput : IInputSource
{
    private bool _held;
    private Vector2 _position;
    private float _mouseX;
    private readonly HashSet<Key> _keys = [];

    private bool _click;

    public void Press(Vector2 position) { _held = true; _position = position; }

    /// <summary>A press and a release that both fall inside the next frame.</summary>
    public void Click(Vector2 position) { _click = true; _held = false; _position = position; }
    public void Drag(Vector2 position, float mouseX = 0) { _held = true; _position = position; _mouseX = mouseX; }
    public void Release() => _held = false;
    public void HoldKey(Key key) => _keys.Add(key);
    public void ReleaseKey(Key key) => _keys.Remove(key);

    /// <summary>Whether the window has the focus (the player has not switched away).</summary>
    public bool windowFocused { get; set; } = true;

    public void Poll(InputState input)
    {
        input.SetWindowFocused(windowFocused);
        if (_click) input.SetPointer(true, _position);
        _click = false;
        input.SetPointer(_held, _position);
        input.MouseX = _mouseX;
        _mouseX = 0;
        for (var k = Key.None + 1; k < Key.Count; k++) input.SetKey(k, _keys.Contains(k));
    }
}
