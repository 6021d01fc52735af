namespace Tovlabrin.Platform.Input;

/// <summary>
/// Keys the game reads; the window host maps its own key codes onto these. The first game pad's face
/// buttons (named as on an Xbox pad: A at the bottom), its Start and Back buttons and its D-pad read as
/// keys too, so a binding names them like any key ("PadA", "PadStart", "PadUp"). Its sticks are axes,
/// read from <see cref="InputState.LeftStick"/> and <see cref="InputState.RightStick"/>.
/// </summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Backspace, Tab, Delete,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Home, End, PageUp, PageDown,
    PadA, PadB, PadX, PadY, PadStart,
    PadUp, PadDown, PadLeft, PadRight, PadBack,
    Pause,
}

public enum MouseButton { Left, Right, Middle }
