using System.Numerics;

namespace Tovlabrin.Platform.Input;

/// <summary>
/// What the player is doing this frame. The host (window or input script) writes it before each frame
/// with <see cref="BeginFrame"/> and the Set/Press calls; the game only reads. Pointer positions are
/// window pixels with the origin top-left.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int ButtonCount = Enum.GetValues<MouseButton>().Length;

    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _released = new bool[KeyCount];
    private readonly bool[] _buttonDown = new bool[ButtonCount];
    private readonly bool[] _buttonPressed = new bool[ButtonCount];
    private readonly bool[] _buttonReleased = new bool[ButtonCount];
    private readonly List<char> _typed = new();

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public float ScrollDelta { get; private set; }

    /// <summary>The first game pad's left stick, each axis −1..1 with x to the right and y up (pushed away from the player); zero inside the dead zone.</summary>
    public Vector2 LeftStick { get; private set; }

    /// <summary>The first game pad's right stick, as <see cref="LeftStick"/>.</summary>
    public Vector2 RightStick { get; private set; }

    /// <summary>How far a stick must lean before it counts: worn sticks rest a little off centre.</summary>
    public const float StickDeadZone = 0.2f;
    public IReadOnlyList<char> TypedCharacters => _typed;

    /// <summary>True while the cursor is locked to the window (third-person camera control).</summary>
    public bool CursorLocked { get; set; }

    public bool IsDown(Key key) => _down[(int)key];
    public bool WasPressed(Key key) => _pressed[(int)key];
    public bool WasReleased(Key key) => _released[(int)key];
    public bool IsDown(MouseButton b) => _buttonDown[(int)b];
    public bool WasPressed(MouseButton b) => _buttonPressed[(int)b];
    public bool WasReleased(MouseButton b) => _buttonReleased[(int)b];

    /// <summary>Clears this frame's edges (pressed, released, typed, deltas); held keys stay held.</summary>
    public void BeginFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        Array.Clear(_buttonPressed);
        Array.Clear(_buttonReleased);
        _typed.Clear();
        PointerDelta = Vector2.Zero;
        ScrollDelta = 0;
    }

    public void SetKey(Key key, bool down)
    {
        int i = (int)key;
        if (_down[i] == down) return;
        _down[i] = down;
        if (down) _pressed[i] = true; else _released[i] = true;
    }

    /// <summary>A key tapped within one frame: pressed and released.</summary>
    public void Tap(Key key)
    {
        SetKey(key, true);
        _down[(int)key] = false;
        _released[(int)key] = true;
    }

    public void SetButton(MouseButton b, bool down)
    {
        int i = (int)b;
        if (_buttonDown[i] == down) return;
        _buttonDown[i] = down;
        if (down) _buttonPressed[i] = true; else _buttonReleased[i] = true;
    }

    public void SetPointer(Vector2 position)
    {
        PointerDelta += position - PointerPosition;
        PointerPosition = position;
    }

    public void AddScroll(float delta) => ScrollDelta += delta;

    /// <summary>Where the sticks lean; held until set again, like a key. The dead zone is cut out and the rest rescaled, so a small lean still walks slowly.</summary>
    public void SetSticks(Vector2 left, Vector2 right)
    {
        LeftStick = Shaped(left);
        RightStick = Shaped(right);
    }

    private static Vector2 Shaped(Vector2 stick)
    {
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y)) return Vector2.Zero;
        float length = stick.Length();
        if (length <= StickDeadZone) return Vector2.Zero;
        // a round dead zone, then 0..1 again beyond it; corners of a square gate are cut to the unit circle
        float scaled = MathF.Min(1, (length - StickDeadZone) / (1 - StickDeadZone));
        return stick / length * scaled;
    }

    public void Type(char c) => _typed.Add(c);

    public void Type(string text)
    {
        foreach (var c in text) _typed.Add(c);
    }
}
