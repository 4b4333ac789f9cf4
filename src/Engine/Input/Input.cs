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

/// <summary>What happened to the pointer between two frames, in the order it happened.</summary>
public enum PointerEventKind { Move, Down, Up }

public readonly record struct PointerEvent(Vector2 Position, PointerEventKind Kind);

/// <summary>
/// Keyboard and pointer input for the frame. Backends (the window, an input script) report changes as they happen;
/// they are queued and handed to the frame in order, so a press and release between two frames is still a click
/// and a short key tap is still a key-down, however long the frame took. Pointer coordinates are screen pixels of
/// the game view, origin at the lower-left corner, y up.
/// </summary>
public static class Input
{
    static readonly HashSet<Key> _held = new();
    static readonly HashSet<Key> _queuedHeld = new();
    static readonly HashSet<Key> _down = new();
    static readonly HashSet<Key> _up = new();
    static readonly List<(Key key, bool down)> _pendingKeys = new();
    static readonly List<PointerEvent> _pendingPointer = new();
    static readonly List<PointerEvent> _framePointer = new();

    public static Vector2 PointerPosition { get; private set; }
    public static bool PointerHeld { get; private set; }
    public static bool PointerDownThisFrame { get; private set; }
    public static bool PointerUpThisFrame { get; private set; }
    public static float ScrollDelta { get; private set; }

    /// <summary>This frame's pointer events in order (moves between edges are merged into one).</summary>
    public static IReadOnlyList<PointerEvent> PointerEvents => _framePointer;

    static bool _queuedPointerHeld;
    static Vector2 _queuedPointer;
    static float _rawScroll;

    internal static void Reset()
    {
        _held.Clear(); _queuedHeld.Clear(); _down.Clear(); _up.Clear();
        _pendingKeys.Clear(); _pendingPointer.Clear(); _framePointer.Clear();
        _queuedPointerHeld = PointerHeld = false;
        PointerDownThisFrame = PointerUpThisFrame = false;
        _queuedPointer = PointerPosition = Vector2.Zero;
        _rawScroll = ScrollDelta = 0f;
    }

    /// <summary>Backend: a key is held or not (only changes are queued).</summary>
    public static void SetKey(Key key, bool held)
    {
        if (held == _queuedHeld.Contains(key)) return;
        if (held) _queuedHeld.Add(key); else _queuedHeld.Remove(key);
        _pendingKeys.Add((key, held));
    }

    /// <summary>A key pressed and released before the coming frame (a short tap, an input script, a test).</summary>
    public static void PressKey(Key key)
    {
        if (!_queuedHeld.Contains(key)) _pendingKeys.Add((key, true));
        _pendingKeys.Add((key, false));
        _queuedHeld.Remove(key);
    }

    /// <summary>Backend: the pointer's position and button; a change of the button is queued as a press or release there.</summary>
    public static void SetPointer(Vector2 screenPosition, bool held)
    {
        if (held != _queuedPointerHeld) QueuePointer(screenPosition, held ? PointerEventKind.Down : PointerEventKind.Up);
        else if (screenPosition != _queuedPointer) QueuePointer(screenPosition, PointerEventKind.Move);
    }

    /// <summary>Backend: the pointer moved (its button is reported by <see cref="QueuePointer"/>).</summary>
    public static void MovePointer(Vector2 screenPosition)
    {
        if (screenPosition != _queuedPointer) QueuePointer(screenPosition, PointerEventKind.Move);
    }

    /// <summary>Backend: a press or release that happened at a point, even if the state sampled later no longer shows it.</summary>
    public static void QueuePointer(Vector2 screenPosition, PointerEventKind kind)
    {
        if (kind == PointerEventKind.Down && _queuedPointerHeld) return;
        if (kind == PointerEventKind.Up && !_queuedPointerHeld) return;
        if (kind == PointerEventKind.Move && _pendingPointer.Count > 0 && _pendingPointer[^1].Kind == PointerEventKind.Move)
            _pendingPointer[^1] = new PointerEvent(screenPosition, kind);
        else
            _pendingPointer.Add(new PointerEvent(screenPosition, kind));
        _queuedPointer = screenPosition;
        if (kind != PointerEventKind.Move) _queuedPointerHeld = kind == PointerEventKind.Down;
    }

    public static void AddScroll(float delta) => _rawScroll += delta;

    internal static void BeginFrame()
    {
        _down.Clear();
        _up.Clear();
        foreach (var (key, down) in _pendingKeys)
        {
            if (down) { _down.Add(key); _held.Add(key); }
            else { _up.Add(key); _held.Remove(key); }
        }
        _pendingKeys.Clear();

        _framePointer.Clear();
        _framePointer.AddRange(_pendingPointer);
        _pendingPointer.Clear();
        PointerDownThisFrame = PointerUpThisFrame = false;
        foreach (var e in _framePointer)
        {
            if (e.Kind == PointerEventKind.Down) PointerDownThisFrame = true;
            else if (e.Kind == PointerEventKind.Up) PointerUpThisFrame = true;
        }
        PointerPosition = _queuedPointer;
        PointerHeld = _queuedPointerHeld;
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
