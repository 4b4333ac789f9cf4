using System.Globalization;

namespace Menagerie.Engine;

/// <summary>
/// Plays the game from a text file, one command a line, through the same pointer pipeline as the mouse:
/// wait SECONDS · wait-until-scene NAME [TIMEOUT] · wait-until-active TARGET [TIMEOUT] · click TARGET · drag FROM TO · press TARGET · move TARGET ·
/// release · key NAME · screenshot FILE · expect-scene NAME · expect-text PATH TEXT · real-click TARGET · quit.
/// "real-click" presses with the operating system's own pointer through <see cref="RealPointer"/> (window tests), so
/// the click arrives as a player's would; a script uses either real clicks or the scripted pointer, not both. "press", "move" and
/// "release" split a drag so that other commands (a screenshot, a wait) can run while the pointer is held. A target is an object path ("Canvas/BattleButton"), an
/// object name, an object name followed by "#N" for the N-th active object of that name in hierarchy order
/// ("Unit_0_0#1", counted from 0), or screen coordinates "x,y" (pixels of the game view, origin lower-left).
/// Lines starting with '#' are comments.
/// </summary>
public sealed class InputScript
{
    public sealed record Command(int Line, string Verb, string[] Args, string Rest);

    /// <summary>Every command a script may use, with its arguments (the help text lists them from here).</summary>
    public static readonly IReadOnlyList<(string Verb, string Args, string Meaning)> Commands =
    [
        ("wait", "SECONDS", "let the game run (real seconds)"),
        ("wait-until-scene", "NAME [TIMEOUT]", "hold until a scene is active (default 30 s)"),
        ("wait-until-active", "TARGET [TIMEOUT]", "hold until an object is shown (default 30 s)"),
        ("click", "TARGET", "press and release the pointer on a target"),
        ("drag", "FROM TO", "press on FROM, move to TO, release there"),
        ("press", "TARGET", "press the pointer on a target and keep it held"),
        ("move", "TARGET", "move the held pointer to a target"),
        ("release", "", "let the held pointer go where it is"),
        ("key", "NAME", "press a key (Escape, Space, F1, A ...)"),
        ("screenshot", "FILE", "write the next frame to a PNG (window runs)"),
        ("expect-scene", "NAME", "fail unless the scene is active"),
        ("expect-text", "PATH TEXT", "fail unless the text at PATH reads TEXT"),
        ("quit", "", "end the run"),
    ];

    readonly List<Command> _commands;
    readonly GameHost _host;
    int _index;
    int _phase;
    float _elapsed;
    Vector2 _from, _to;
    Vector2 _held; // where the pointer is held between press and release
    const int DragFrames = 12;
    bool _frameUsed;

    /// <summary>
    /// Makes a real click at a game-view point with the operating system's pointer; false when it could not. Set by
    /// whoever can reach the real pointer (a window test); scripts using "real-click" need it.
    /// </summary>
    public static Func<Vector2, bool>? RealPointer { get => EngineState.Current.Hook.RealPointer; set => EngineState.Current.Hook.RealPointer = value; }

    /// <summary>The script clicks with the real pointer: the window must then read the mouse as usual.</summary>
    public bool UsesRealPointer { get; private set; }

    /// <summary>Set when the script failed; the message says what was expected and what was found.</summary>
    public string? Failure { get; private set; }
    public bool Finished => _index >= _commands.Count || Failure != null;

    InputScript(GameHost host, List<Command> commands)
    {
        _host = host;
        _commands = commands;
    }

    /// <summary>Reads a script; a line that cannot be understood is reported with its number.</summary>
    public static InputScript Parse(GameHost host, string text, string sourceName = "script")
    {
        var list = new List<Command>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var tokens = Tokenize(line);
            var verb = tokens[0].ToLowerInvariant();
            var args = tokens.Skip(1).ToArray();
            var rest = line.Length > tokens[0].Length ? line[tokens[0].Length..].Trim() : "";
            string? problem = verb switch
            {
                "wait" => args.Length == 1 && TryFloat(args[0], out _) ? null : "wait needs SECONDS",
                "wait-until-scene" => args.Length is 1 or 2 && (args.Length == 1 || TryFloat(args[1], out _)) ? null : "wait-until-scene needs NAME [TIMEOUT]",
                "wait-until-active" => args.Length is 1 or 2 && (args.Length == 1 || TryFloat(args[1], out _)) ? null : "wait-until-active needs TARGET [TIMEOUT]",
                "click" => args.Length == 1 ? null : "click needs one target",
                "drag" => args.Length == 2 ? null : "drag needs FROM and TO",
                "press" => args.Length == 1 ? null : "press needs one target",
                "move" => args.Length == 1 ? null : "move needs one target",
                "release" => args.Length == 0 ? null : "release takes nothing",
                "key" => args.Length == 1 && Input.TryParseKey(args[0], out _) ? null : $"key needs a known key name, not '{string.Join(' ', args)}'",
                "screenshot" => args.Length == 1 ? null : "screenshot needs FILE",
                "expect-scene" => args.Length == 1 ? null : "expect-scene needs NAME",
                "expect-text" => args.Length >= 2 ? null : "expect-text needs PATH and TEXT",
                "quit" => args.Length == 0 ? null : "quit takes nothing",
                "real-click" => args.Length == 1 ? null : "real-click needs one target",
                _ => $"unknown command '{tokens[0]}'",
            };
            if (problem != null) throw new FormatException($"{sourceName}:{i + 1}: {problem}");
            list.Add(new Command(i + 1, verb, args, rest));
        }
        var real = list.Any(c => c.Verb == "real-click");
        if (real && list.FirstOrDefault(c => c.Verb is "click" or "drag" or "press" or "move" or "release") is { } mixed)
            throw new FormatException($"{sourceName}:{mixed.Line}: a script clicks with the real pointer or the scripted one, not both");
        return new InputScript(host, list) { UsesRealPointer = real };
    }

    static bool TryFloat(string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v);

    static List<string> Tokenize(string line)
    {
        var tokens = new List<string>();
        var i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i])) { i++; continue; }
            if (line[i] == '"')
            {
                var end = line.IndexOf('"', i + 1);
                if (end < 0) end = line.Length;
                tokens.Add(line[(i + 1)..end]);
                i = end + 1;
            }
            else
            {
                var start = i;
                while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
                tokens.Add(line[start..i]);
            }
        }
        return tokens;
    }

    /// <summary>Called once before every frame: sets this frame's input and advances the script.</summary>
    public void BeforeFrame()
    {
        var guard = 0;
        while (!Finished && guard++ < 100)
        {
            _frameUsed = false;
            if (!StepCommand(_commands[_index])) return;
            _index++;
            _phase = 0;
            _elapsed = 0f;
            // A release must reach the game before the next command touches the pointer.
            if (_frameUsed) return;
        }
    }

    /// <summary>Runs a command for this frame; true when it is done and the next may start at once.</summary>
    bool StepCommand(Command c)
    {
        switch (c.Verb)
        {
            case "wait":
                if (_phase++ > 0) _elapsed += _host.LastFrameSeconds;
                return _elapsed >= Float(c.Args[0]);
            case "wait-until-scene":
            {
                if (_host.Scenes.ActiveSceneName == c.Args[0]) return true;
                if (_phase++ > 0) _elapsed += _host.LastFrameSeconds;
                var timeout = c.Args.Length > 1 ? Float(c.Args[1]) : 30f;
                if (_elapsed > timeout) Fail(c, $"expected scene '{c.Args[0]}' within {timeout} s, found '{_host.Scenes.ActiveSceneName}'");
                return false;
            }
            case "wait-until-active":
            {
                // Something that appears when the game gets there (a result panel, a button), however long that takes.
                if (FindTarget(c.Args[0]) is { ActiveInHierarchy: true }) return true;
                if (_phase++ > 0) _elapsed += _host.LastFrameSeconds;
                var timeout = c.Args.Length > 1 ? Float(c.Args[1]) : 30f;
                if (_elapsed > timeout) Fail(c, $"expected an active object at '{c.Args[0]}' within {timeout} s in scene '{_host.Scenes.ActiveSceneName}', found none");
                return false;
            }
            case "click":
                if (_phase == 0)
                {
                    if (!Resolve(c, c.Args[0], out _from)) return false;
                    Input.SetPointer(_from, true);
                    _phase = 1;
                    return false;
                }
                Input.SetPointer(_from, false);
                _frameUsed = true;
                return true;
            case "drag":
                if (_phase == 0)
                {
                    if (!Resolve(c, c.Args[0], out _from) || !Resolve(c, c.Args[1], out _to)) return false;
                    Input.SetPointer(_from, true);
                    _phase = 1;
                    return false;
                }
                if (_phase <= DragFrames)
                {
                    var t = (float)_phase / DragFrames;
                    Input.SetPointer(Vector2.Lerp(_from, _to, t), true);
                    _phase++;
                    return false;
                }
                if (_phase == DragFrames + 1) { Input.SetPointer(_to, true); _phase++; return false; }
                Input.SetPointer(_to, false);
                _frameUsed = true;
                return true;
            case "press":
                if (_phase == 0)
                {
                    if (!Resolve(c, c.Args[0], out _held)) return false;
                    Input.SetPointer(_held, true);
                    _phase = 1;
                    return false;
                }
                return true;
            case "move":
                if (_phase == 0)
                {
                    if (!Resolve(c, c.Args[0], out _to)) return false;
                    _from = _held;
                    _phase = 1;
                }
                if (_phase <= DragFrames)
                {
                    _held = Vector2.Lerp(_from, _to, (float)_phase / DragFrames);
                    Input.SetPointer(_held, true);
                    _phase++;
                    return false;
                }
                return true;
            case "release":
                Input.SetPointer(_held, false);
                _frameUsed = true;
                return true;
            case "key":
                Input.TryParseKey(c.Args[0], out var key);
                Input.PressKey(key);
                return true;
            case "screenshot":
                ScreenCapture.Request(c.Args[0]);
                return true;
            case "expect-scene":
                if (_host.Scenes.ActiveSceneName != c.Args[0]) Fail(c, $"expected scene '{c.Args[0]}', found '{_host.Scenes.ActiveSceneName}'");
                return true;
            case "expect-text":
            {
                var go = FindTarget(c.Args[0]);
                if (go == null) { Fail(c, $"expected an object at '{c.Args[0]}', found none"); return true; }
                var text = go.GetComponentInChildren<Text>();
                var wanted = c.Rest[(c.Rest.IndexOf(c.Args[0], StringComparison.Ordinal) + c.Args[0].Length)..].Trim();
                if (wanted.Length >= 2 && wanted[0] == '"' && wanted[^1] == '"') wanted = wanted[1..^1];
                if (text == null) Fail(c, $"expected a text at '{c.Args[0]}', found none");
                else if (text.Content != wanted) Fail(c, $"expected text '{wanted}' at '{c.Args[0]}', found '{text.Content}'");
                return true;
            }
            case "real-click":
                if (_phase == 0)
                {
                    if (!Resolve(c, c.Args[0], out _from)) return false;
                    if (RealPointer == null) { Fail(c, "no real pointer to click with"); return false; }
                    if (!RealPointer(_from)) { Fail(c, $"the real pointer could not click at {_from}"); return false; }
                    _phase = 1;
                    return false;
                }
                // The press and release come back through the window's input on the next frames.
                return _phase++ >= 3;
            case "quit":
                _host.RequestQuit();
                _index = _commands.Count;
                return false;
        }
        return true;
    }

    bool Resolve(Command c, string target, out Vector2 screen)
    {
        screen = default;
        var comma = target.IndexOf(',');
        if (comma > 0 && TryFloat(target[..comma], out var x) && TryFloat(target[(comma + 1)..], out var y))
        {
            screen = new Vector2(x, y);
            return true;
        }
        var go = FindTarget(target);
        if (go == null)
        {
            Fail(c, $"expected an active object at '{target}' in scene '{_host.Scenes.ActiveSceneName}', found none");
            return false;
        }
        var p = EventSystem.ScreenPositionOf(go);
        if (p == null)
        {
            Fail(c, $"expected '{target}' to be on screen, found it has no screen position");
            return false;
        }
        screen = p.Value;
        return true;
    }

    /// <summary>An object by path or name, or the N-th active object of a name for "NAME#N".</summary>
    GameObject? FindTarget(string target)
    {
        var hash = target.LastIndexOf('#');
        if (hash <= 0 || !int.TryParse(target[(hash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            return GameObject.Find(target);
        return _host.Scenes.FindAllByName(target[..hash]).Skip(n).FirstOrDefault();
    }

    void Fail(Command c, string message)
    {
        Failure = $"script line {c.Line} ({c.Verb}): {message}";
        Log.Error(Failure);
        _host.RequestQuit(1);
    }

    static float Float(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
}
