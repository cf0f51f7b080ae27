using Chute.Engine.Input;
using Raylib_cs;

namespace Chute.Desktop.Platform;

/// <summary>
/// The window's input, written into the world's input state each frame: the left mouse button as the primary
/// pointer, mouse movement as the "Mouse X" axis, the game's keys, keys and a gamepad's left stick as steering,
/// typed characters, the d-pad and face buttons as keys, whether the window has the focus, and the window's size.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    /// <summary>Pixels of mouse movement per unit of the "Mouse X" axis, inverted: 10 px make 1.</summary>
    public const float MouseXPerPixel = 0.1f;

    /// <summary>Stick travel below this is read as centred, so a worn stick does not steer on its own.</summary>
    public const float StickDeadZone = 0.15f;

    private const int Gamepad = 0;

    private static readonly (Key key, KeyboardKey raylib)[] KeyMap =
    [
        (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter),
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.A, KeyboardKey.A), (Key.D, KeyboardKey.D), (Key.W, KeyboardKey.W), (Key.S, KeyboardKey.S),
        (Key.R, KeyboardKey.R), (Key.P, KeyboardKey.P), (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2),
        (Key.F3, KeyboardKey.F3), (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.F11, KeyboardKey.F11),
    ];

    private static readonly (Key key, GamepadButton raylib)[] PadMap =
    [
        (Key.PadUp, GamepadButton.LeftFaceUp), (Key.PadDown, GamepadButton.LeftFaceDown),
        (Key.PadLeft, GamepadButton.LeftFaceLeft), (Key.PadRight, GamepadButton.LeftFaceRight),
        (Key.PadA, GamepadButton.RightFaceDown), (Key.PadB, GamepadButton.RightFaceRight), (Key.PadStart, GamepadButton.MiddleRight),
    ];

    // A window that never had the focus (a display without a window manager) is not "switched away from".
    private bool _everFocused;

    private readonly TypedChars _typed = new();

    public void Poll(InputState input)
    {
        input.ScreenWidth = Raylib.GetScreenWidth();
        input.ScreenHeight = Raylib.GetScreenHeight();
        input.SetPointer(Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.GetMousePosition());
        input.MouseX = Raylib.GetMouseDelta().X * MouseXPerPixel;

        foreach (var (key, raylib) in KeyMap) input.SetKey(key, Raylib.IsKeyDown(raylib));
        bool pad = Raylib.IsGamepadAvailable(Gamepad);
        foreach (var (key, raylib) in PadMap) input.SetKey(key, pad && Raylib.IsGamepadButtonDown(Gamepad, raylib));
        bool focused = Raylib.IsWindowFocused();
        _everFocused |= focused;
        input.SetWindowFocused(focused || !_everFocused);

        // The pause and fullscreen keys are the game's own: they never count as "any key" (which starts the race).
        bool anyPressed = false;
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (k is not ((int)KeyboardKey.Escape or (int)KeyboardKey.P or (int)KeyboardKey.F11)) anyPressed = true;
        if (pad && Raylib.GetGamepadButtonPressed() is var button && button != (int)GamepadButton.Unknown && button != (int)GamepadButton.MiddleRight)
            anyPressed = true;
        if (anyPressed) input.AnyButtonPressed = true;

        input.SteerAxis = Steer(input);
        input.TypedText = ReadTyped();
    }

    private static float Steer(InputState input)
    {
        float keys = 0f;
        if (input.GetKey(Key.Right) || input.GetKey(Key.D)) keys += 1f;
        if (input.GetKey(Key.Left) || input.GetKey(Key.A)) keys -= 1f;
        float stick = 0f;
        if (Raylib.IsGamepadAvailable(Gamepad))
        {
            stick = Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX);
            if (MathF.Abs(stick) < StickDeadZone) stick = 0f;
            if (Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.LeftFaceRight)) stick += 1f;
            if (Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.LeftFaceLeft)) stick -= 1f;
        }
        return Math.Clamp(keys + stick, -1f, 1f);
    }

    private string ReadTyped()
    {
        _typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) _typed.Add(c);
        return _typed.Text();
    }

}

/// <summary>
/// The characters typed in one frame, as the text the input fields read. Steering with A and D or boosting with Space
/// types a character on every press, so a frame with one plain character hands out a shared string and allocates
/// nothing; only several characters at once, or one beyond ASCII, build a new string.
/// </summary>
internal sealed class TypedChars
{
    private static readonly string[] s_ascii = MakeAscii();

    private readonly System.Text.StringBuilder _chars = new();

    public void Clear() => _chars.Clear();

    /// <summary>Adds one typed code point; anything that is not a Unicode scalar value is dropped.</summary>
    public void Add(int codePoint)
    {
        if (!System.Text.Rune.TryCreate(codePoint, out var rune)) return;
        Span<char> units = stackalloc char[2];
        int n = rune.EncodeToUtf16(units);
        _chars.Append(units[..n]);
    }

    public string Text() => _chars.Length switch
    {
        0 => "",
        1 when _chars[0] < s_ascii.Length => s_ascii[_chars[0]],
        _ => _chars.ToString(),
    };

    private static string[] MakeAscii()
    {
        var strings = new string[128];
        for (int i = 0; i < strings.Length; i++) strings[i] = ((char)i).ToString();
        return strings;
    }
}
