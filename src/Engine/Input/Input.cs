namespace Menagerie.Engine;

/// <summary>Keyboard keys the game and its development mode use.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>The '-' key and the '=' key (which carries '+'), and the keypad's + and -.</summary>
    Minus, Equal, KeypadPlus, KeypadMinus,
}

/// <summary>
/// Keyboard and pointer state for the frame. Backends (the window, an input script) feed raw state; the game reads
/// edges such as <see cref="GetKeyDown"/>. Pointer coordinates are screen pixels of the game view, origin at the
/// lower-left corner, y up.
/// </summary>
public static class Input
{
    static readonly HashSet<Key> _held = new();
    static readonly HashSet<Key> _prevHeld = new();
    static readonly HashSet<Key> _pressedPulse = new();
    static readonly HashSet<Key> _down = new();
    static readonly HashSet<Key> _up = new();

    public static Vector2 PointerPosition { get; private set; }
    public static bool PointerHeld { get; private set; }
    public static bool PointerDownThisFrame { get; private set; }
    public static bool PointerUpThisFrame { get; private set; }
    public static float ScrollDelta { get; private set; }

    static bool _rawPointerHeld;
    static bool _prevPointerHeld;
    static Vector2 _rawPointer;
    static float _rawScroll;
    static bool _pulsePress;
    static bool _pulseRelease;

    internal static void Reset()
    {
        _held.Clear(); _prevHeld.Clear(); _pressedPulse.Clear(); _down.Clear(); _up.Clear();
        _rawPointerHeld = _prevPointerHeld = PointerHeld = false;
        PointerDownThisFrame = PointerUpThisFrame = false;
        _pulsePress = _pulseRelease = false;
        _rawPointer = PointerPosition = Vector2.Zero;
        _rawScroll = ScrollDelta = 0f;
    }

    /// <summary>Backend: a key is held or not.</summary>
    public static void SetKey(Key key, bool held)
    {
        if (held) _held.Add(key); else _held.Remove(key);
    }

    /// <summary>Press and release a key within the coming frame (input scripts, tests).</summary>
    public static void PressKey(Key key) => _pressedPulse.Add(key);

    /// <summary>Backend: the pointer's position and button.</summary>
    public static void SetPointer(Vector2 screenPosition, bool held)
    {
        _rawPointer = screenPosition;
        _rawPointerHeld = held;
    }

    /// <summary>A press that counts even if released before the frame runs (fast clicks).</summary>
    public static void PulsePointerPress() => _pulsePress = true;
    public static void PulsePointerRelease() => _pulseRelease = true;

    public static void AddScroll(float delta) => _rawScroll += delta;

    internal static void BeginFrame()
    {
        _down.Clear();
        _up.Clear();
        foreach (var k in _held) if (!_prevHeld.Contains(k)) _down.Add(k);
        foreach (var k in _prevHeld) if (!_held.Contains(k)) _up.Add(k);
        foreach (var k in _pressedPulse) { _down.Add(k); _up.Add(k); }
        _pressedPulse.Clear();
        _prevHeld.Clear();
        foreach (var k in _held) _prevHeld.Add(k);

        PointerPosition = _rawPointer;
        PointerDownThisFrame = (_rawPointerHeld && !_prevPointerHeld) || _pulsePress;
        PointerUpThisFrame = (!_rawPointerHeld && _prevPointerHeld) || _pulseRelease;
        PointerHeld = _rawPointerHeld;
        _prevPointerHeld = _rawPointerHeld;
        _pulsePress = _pulseRelease = false;
        ScrollDelta = _rawScroll;
        _rawScroll = 0f;
    }

    public static bool GetKey(Key key) => _held.Contains(key);
    public static bool GetKeyDown(Key key) => _down.Contains(key);
    public static bool GetKeyUp(Key key) => _up.Contains(key);

    public static bool TryParseKey(string name, out Key key)
    {
        if (name.Length == 1 && char.IsDigit(name[0])) name = "Alpha" + name;
        else if (name == "+") name = nameof(Key.Equal);
        else if (name == "-") name = nameof(Key.Minus);
        return Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None;
    }
}
