using System.Text;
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

    private readonly StringBuilder _typed = new();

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

    // Only a frame with typing builds a string; the others hand out the shared empty one.
    private string ReadTyped()
    {
        int c = Raylib.GetCharPressed();
        if (c == 0) return "";
        _typed.Clear();
        for (; c != 0; c = Raylib.GetCharPressed())
            if (c is >= 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) _typed.Append(char.ConvertFromUtf32(c));
        return _typed.ToString();
    }

}
