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
    /// <summary>The input of one host.</summary>
    internal sealed class State
    {
        public readonly HashSet<Key> Held = new();
        public readonly HashSet<Key> QueuedHeld = new();
        public readonly HashSet<Key> Down = new();
        public readonly HashSet<Key> Up = new();
        public readonly List<(Key key, bool down)> PendingKeys = new();
        public readonly List<PointerEvent> PendingPointer = new();
        public readonly List<PointerEvent> FramePointer = new();
        public Vector2 PointerPosition;
        public bool PointerHeld, PointerDownThisFrame, PointerUpThisFrame;
        public float ScrollDelta;
        public bool QueuedPointerHeld;
        public Vector2 QueuedPointer;
        public float RawScroll;

        public void Clear()
        {
            Held.Clear(); QueuedHeld.Clear(); Down.Clear(); Up.Clear();
            PendingKeys.Clear(); PendingPointer.Clear(); FramePointer.Clear();
            QueuedPointerHeld = PointerHeld = false;
            PointerDownThisFrame = PointerUpThisFrame = false;
            QueuedPointer = PointerPosition = Vector2.Zero;
            RawScroll = ScrollDelta = 0f;
        }
    }

    static State S => EngineState.Current.Input;

    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool PointerHeld => S.PointerHeld;
    public static bool PointerDownThisFrame => S.PointerDownThisFrame;
    public static bool PointerUpThisFrame => S.PointerUpThisFrame;
    public static float ScrollDelta => S.ScrollDelta;

    /// <summary>This frame's pointer events in order (moves between edges are merged into one).</summary>
    public static IReadOnlyList<PointerEvent> PointerEvents => S.FramePointer;

    internal static void Reset() => EngineState.Current.Input.Clear();

    /// <summary>Backend: a key is held or not (only changes are queued).</summary>
    public static void SetKey(Key key, bool held)
    {
        var s = S;
        if (held == s.QueuedHeld.Contains(key)) return;
        if (held) s.QueuedHeld.Add(key); else s.QueuedHeld.Remove(key);
        s.PendingKeys.Add((key, held));
    }

    /// <summary>A key pressed and released before the coming frame (a short tap, an input script, a test).</summary>
    public static void PressKey(Key key)
    {
        var s = S;
        if (!s.QueuedHeld.Contains(key)) s.PendingKeys.Add((key, true));
        s.PendingKeys.Add((key, false));
        s.QueuedHeld.Remove(key);
    }

    /// <summary>Backend: the pointer's position and button; a change of the button is queued as a press or release there.</summary>
    public static void SetPointer(Vector2 screenPosition, bool held)
    {
        var s = S;
        if (held != s.QueuedPointerHeld) QueuePointer(screenPosition, held ? PointerEventKind.Down : PointerEventKind.Up);
        else if (screenPosition != s.QueuedPointer) QueuePointer(screenPosition, PointerEventKind.Move);
    }

    /// <summary>Backend: the pointer moved (its button is reported by <see cref="QueuePointer"/>).</summary>
    public static void MovePointer(Vector2 screenPosition)
    {
        var s = S;
        if (screenPosition != s.QueuedPointer) QueuePointer(screenPosition, PointerEventKind.Move);
    }

    /// <summary>Backend: a press or release that happened at a point, even if the state sampled later no longer shows it.</summary>
    public static void QueuePointer(Vector2 screenPosition, PointerEventKind kind)
    {
        var s = S;
        if (kind == PointerEventKind.Down && s.QueuedPointerHeld) return;
        if (kind == PointerEventKind.Up && !s.QueuedPointerHeld) return;
        if (kind == PointerEventKind.Move && s.PendingPointer.Count > 0 && s.PendingPointer[^1].Kind == PointerEventKind.Move)
            s.PendingPointer[^1] = new PointerEvent(screenPosition, kind);
        else
            s.PendingPointer.Add(new PointerEvent(screenPosition, kind));
        s.QueuedPointer = screenPosition;
        if (kind != PointerEventKind.Move) s.QueuedPointerHeld = kind == PointerEventKind.Down;
    }

    public static void AddScroll(float delta) => S.RawScroll += delta;

    internal static void BeginFrame()
    {
        var s = S;
        s.Down.Clear();
        s.Up.Clear();
        foreach (var (key, down) in s.PendingKeys)
        {
            if (down) { s.Down.Add(key); s.Held.Add(key); }
            else { s.Up.Add(key); s.Held.Remove(key); }
        }
        s.PendingKeys.Clear();

        s.FramePointer.Clear();
        s.FramePointer.AddRange(s.PendingPointer);
        s.PendingPointer.Clear();
        s.PointerDownThisFrame = s.PointerUpThisFrame = false;
        foreach (var e in s.FramePointer)
        {
            if (e.Kind == PointerEventKind.Down) s.PointerDownThisFrame = true;
            else if (e.Kind == PointerEventKind.Up) s.PointerUpThisFrame = true;
        }
        s.PointerPosition = s.QueuedPointer;
        s.PointerHeld = s.QueuedPointerHeld;
        s.ScrollDelta = s.RawScroll;
        s.RawScroll = 0f;
    }

    public static bool GetKey(Key key) => S.Held.Contains(key);
    public static bool GetKeyDown(Key key) => S.Down.Contains(key);
    public static bool GetKeyUp(Key key) => S.Up.Contains(key);

    public static bool TryParseKey(string name, out Key key)
    {
        if (name.Length == 1 && char.IsDigit(name[0])) name = "Alpha" + name;
        else if (name == "+") name = nameof(Key.Equal);
        else if (name == "-") name = nameof(Key.Minus);
        return Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None;
    }
}
