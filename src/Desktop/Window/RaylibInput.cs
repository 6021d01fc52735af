/*
 * Polls raylib's devices and passes what differs from the previous poll to the runtime's
 * InputState. Static tables pair raylib's codes with the engine's, and each table has an array of
 * last-seen states that shares its indexes. WindowHost.BeginFrame calls Read once a frame; raylib
 * renews its pressed flags and wheel movement when drawing ends, so a second Read in the same
 * frame would repeat taps and scrolling.
 */
using Raylib_cs;
using Tovlabrin.Platform.Input;
using EngineButton = Tovlabrin.Platform.Input.MouseButton;
using RaylibButton = Raylib_cs.MouseButton;

namespace Tovlabrin.Desktop.Window;

/// <summary>
/// Copies the window's keyboard, mouse and typed text into the runtime's input. Only changes are
/// written, so an input script can hold a key or place the pointer without the idle window undoing it.
/// </summary>
internal sealed class RaylibInput
{
    private static readonly (KeyboardKey From, Key To)[] Keys = BuildKeyMap();
    private static readonly (RaylibButton From, EngineButton To)[] Buttons =
    {
        (RaylibButton.Left, EngineButton.Left), (RaylibButton.Right, EngineButton.Right), (RaylibButton.Middle, EngineButton.Middle),
    };

    /// <summary>
    /// raylib names the face buttons by position: the lower one is PadA, the right one PadB. The
    /// engine treats pad buttons as keys, hence Tap and SetKey.
    /// </summary>
    private static readonly (GamepadButton From, Key To)[] PadButtons =
    {
        (GamepadButton.RightFaceDown, Key.PadA), (GamepadButton.RightFaceRight, Key.PadB),
        (GamepadButton.RightFaceLeft, Key.PadX), (GamepadButton.RightFaceUp, Key.PadY),
        (GamepadButton.MiddleRight, Key.PadStart), (GamepadButton.MiddleLeft, Key.PadBack),
        (GamepadButton.LeftFaceUp, Key.PadUp), (GamepadButton.LeftFaceDown, Key.PadDown),
        (GamepadButton.LeftFaceLeft, Key.PadLeft), (GamepadButton.LeftFaceRight, Key.PadRight),
    };

    private readonly bool[] _keyWasDown = new bool[Keys.Length];
    private readonly bool[] _padWasDown = new bool[PadButtons.Length];
    private readonly bool[] _buttonWasDown = new bool[Buttons.Length];
    /// <summary>
    /// False until the first Read has written a position, so the pointer gets a place even if the
    /// mouse has not moved.
    /// </summary>
    private bool _pointerKnown;
    private bool _sticksMoved;

    public void Read(InputState input)
    {
        for (int i = 0; i < Keys.Length; i++)
        {
            var (from, to) = Keys[i];
            bool down = Raylib.IsKeyDown(from);
            // a tap shorter than a frame arrives as pressed but no longer down
            if (Raylib.IsKeyPressed(from) && !down) input.Tap(to);
            else if (down != _keyWasDown[i]) input.SetKey(to, down);
            // After a tap this stores up, so the next Read finds no change and writes no second
            // release.
            _keyWasDown[i] = down;
        }
        bool pad = Raylib.IsGamepadAvailable(0);
        for (int i = 0; i < PadButtons.Length; i++)
        {
            var (from, to) = PadButtons[i];
            // Without a pad every button counts as up, so unplugging it with a button held writes
            // one release and then nothing more.
            bool down = pad && Raylib.IsGamepadButtonDown(0, from);
            if (pad && Raylib.IsGamepadButtonPressed(0, from) && !down) input.Tap(to);
            else if (down != _padWasDown[i]) input.SetKey(to, down);
            _padWasDown[i] = down;
        }
        ReadSticks(input, pad);
        for (int i = 0; i < Buttons.Length; i++)
        {
            var (from, to) = Buttons[i];
            bool down = Raylib.IsMouseButtonDown(from);
            if (Raylib.IsMouseButtonPressed(from) && !down)
            {
                // Written in this order, a click shorter than a frame still gives a press followed
                // by its release.
                input.SetButton(to, true);
                input.SetButton(to, false);
            }
            else if (down != _buttonWasDown[i]) input.SetButton(to, down);
            _buttonWasDown[i] = down;
        }
        var delta = Raylib.GetMouseDelta();
        if (!_pointerKnown || delta.X != 0 || delta.Y != 0)
        {
            input.SetPointer(Raylib.GetMousePosition());
            _pointerKnown = true;
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddScroll(wheel);
        // Each call takes one character off raylib's queue and 0 means it is empty, so several
        // typed in one frame arrive in order.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // One UTF-16 unit holds a character below 0x10000; above that, U+1F600 for instance
            // becomes the pair D83D DE00. Values past 0x10FFFF are dropped, as ConvertFromUtf32
            // would throw on them.
            if (c < 0x10000) input.Type((char)c);
            else if (c <= 0x10FFFF) input.Type(char.ConvertFromUtf32(c));
        }
    }

    /// <summary>
    /// The sticks, with y turned to point up. Only a stick that leans (or has just come back) is written,
    /// so a script's stick lean holds in a window with no pad plugged in.
    /// </summary>
    private void ReadSticks(InputState input, bool pad)
    {
        var left = pad ? new System.Numerics.Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)) : default;
        var right = pad ? new System.Numerics.Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY)) : default;
        // The length covers both axes, so (0.3, 0.4) is a lean of 0.5. One leaning stick is enough
        // to write both.
        bool leaning = left.Length() > InputState.StickDeadZone || right.Length() > InputState.StickDeadZone;
        // _sticksMoved grants one more write after the lean ends, which replaces the last leaning
        // value; later Reads at rest write nothing.
        if (leaning || _sticksMoved) input.SetSticks(left, right);
        _sticksMoved = leaning;
    }

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>();
        // Adding i steps through the enum values, so these three loops need letters, digits and
        // function keys to run without gaps in both enums.
        for (int i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (int i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, Key.F1 + i));
        map.AddRange(new (KeyboardKey, Key)[]
        {
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.LeftShift, Key.LeftShift),
            (KeyboardKey.RightShift, Key.RightShift), (KeyboardKey.LeftControl, Key.LeftControl),
            (KeyboardKey.RightControl, Key.RightControl), (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.Pause, Key.Pause),
        });
        return map.ToArray();
    }
}
