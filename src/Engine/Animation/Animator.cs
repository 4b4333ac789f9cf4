namespace Menagerie.Engine;

public enum AnimatorUpdateMode
{
    /// <summary>Game time: slowed, sped up and frozen with the time scale.</summary>
    Normal,
    /// <summary>Real time: UI that must move while the game is paused.</summary>
    UnscaledTime,
}

/// <summary>Where a state's playback stands.</summary>
public readonly struct AnimatorStateInfo
{
    readonly string? _name;

    /// <summary>The state's name ("" for the empty info of no state).</summary>
    public string Name => _name ?? "";
    public int ShortNameHash { get; }

    /// <summary>Clip time over clip length; the whole part counts the loops (2.25 is a quarter into the third pass).</summary>
    public float NormalizedTime { get; }

    /// <summary>Clip length in seconds at speed 1.</summary>
    public float Length { get; }

    /// <summary>The state's speed times its speed parameter.</summary>
    public float Speed { get; }

    public bool Loop { get; }

    internal AnimatorStateInfo(AnimatorState state, double time, float speed)
    {
        _name = state.Name;
        ShortNameHash = state.NameHash;
        Length = state.Length;
        NormalizedTime = (float)(time / state.Length);
        Speed = speed;
        Loop = state.Loop;
    }

    public bool IsName(string name) => Name == name;

    public override string ToString() => _name == null ? "(none)" : $"{_name} @ {NormalizedTime:0.###}";
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: keeps the parameter values, runs the state machine on
/// game time times <see cref="Speed"/>, poses the parts the clips name and fires their events by name on this
/// object's components. Every event whose time passes fires once and in order, also across loops and long frames.
/// Hiding the object or disabling the animator resets it to the default state and parameters (unless
/// <see cref="KeepStateOnDisable"/>).
/// </summary>
public sealed class Animator : Component
{
    const double Eps = 1e-5;
    const int MaxTransitionsPerStep = 32;
    const int MaxLoopsPerStep = 10_000;

    struct Playback
    {
        public AnimatorState? State;
        public double Time;
        /// <summary>Just entered: events at the entry time still fire.</summary>
        public bool Fresh;
    }

    AnimatorController? _controller;
    AnimatorController? _bound;
    float[] _floats = [];
    int[] _ints = [];
    Playback _cur, _next;
    bool _inTransition;
    double _fadeElapsed, _fadeDuration;
    int _playVersion;
    PoseBinding? _pose;
    readonly List<string> _missing = new();

    /// <summary>
    /// The events this animator's clips may call and who takes them. Without a table events go by method name, as
    /// in the common engines; with one, only through the table.
    /// </summary>
    public AnimationEventTable? EventTable { get; set; }

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            RestorePose();
            DropPose();
            _bound = null;
            _controller = value;
            _playVersion++;
            try { EnsureController(); }
            catch
            {
                // A broken controller is refused outright rather than failing again every frame.
                _controller = null;
                throw;
            }
        }
    }

    /// <summary>Multiplies the playback of every state (0.2 slows a knocked-back unit to a crawl). Negative counts as 0.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    public bool KeepStateOnDisable { get; set; }

    /// <summary>Track paths that found no part (or no component to drive) when the clips were bound.</summary>
    public IReadOnlyList<string> MissingParts => _missing;

    public int LayerCount => 1;

    /// <summary>A stable hash of a parameter or state name, for the id-taking setters.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            var h = 2166136261u;
            foreach (var ch in name) { h ^= ch; h *= 16777619u; }
            return (int)h;
        }
    }

    // ---- parameters ----

    public void SetBool(string name, bool value) => SetBoolAt(Param(name, AnimatorControllerParameterType.Bool), value);
    public void SetBool(int id, bool value) => SetBoolAt(Param(id, AnimatorControllerParameterType.Bool), value);
    public bool GetBool(string name) => GetBoolAt(Param(name, AnimatorControllerParameterType.Bool));
    public bool GetBool(int id) => GetBoolAt(Param(id, AnimatorControllerParameterType.Bool));

    public void SetInteger(string name, int value) => SetIntAt(Param(name, AnimatorControllerParameterType.Int), value);
    public void SetInteger(int id, int value) => SetIntAt(Param(id, AnimatorControllerParameterType.Int), value);
    public int GetInteger(string name) => GetIntAt(Param(name, AnimatorControllerParameterType.Int));
    public int GetInteger(int id) => GetIntAt(Param(id, AnimatorControllerParameterType.Int));

    public void SetFloat(string name, float value) => SetFloatAt(Param(name, AnimatorControllerParameterType.Float), value);
    public void SetFloat(int id, float value) => SetFloatAt(Param(id, AnimatorControllerParameterType.Float), value);
    public float GetFloat(string name) => GetFloatAt(Param(name, AnimatorControllerParameterType.Float));
    public float GetFloat(int id) => GetFloatAt(Param(id, AnimatorControllerParameterType.Float));

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, then clears.</summary>
    public void SetTrigger(string name) => SetBoolAt(Param(name, AnimatorControllerParameterType.Trigger), true);
    public void SetTrigger(int id) => SetBoolAt(Param(id, AnimatorControllerParameterType.Trigger), true);
    public void ResetTrigger(string name) => SetBoolAt(Param(name, AnimatorControllerParameterType.Trigger), false);
    public void ResetTrigger(int id) => SetBoolAt(Param(id, AnimatorControllerParameterType.Trigger), false);

    public bool HasParameter(string name) => _controller != null && _controller.ParameterIndex(name) >= 0;

    void SetBoolAt(int i, bool v) { if (i >= 0) _ints[i] = v ? 1 : 0; }
    bool GetBoolAt(int i) => i >= 0 && _ints[i] != 0;
    void SetIntAt(int i, int v) { if (i >= 0) _ints[i] = v; }
    int GetIntAt(int i) => i >= 0 ? _ints[i] : 0;
    void SetFloatAt(int i, float v) { if (i >= 0) _floats[i] = v; }
    float GetFloatAt(int i) => i >= 0 ? _floats[i] : 0f;

    int Param(string name, AnimatorControllerParameterType type)
        => EnsureController() ? CheckParam(_bound!.ParameterIndex(name), name, 0, type) : -1;

    int Param(int id, AnimatorControllerParameterType type)
        => EnsureController() ? CheckParam(_bound!.ParameterIndex(id), null, id, type) : -1;

    int CheckParam(int index, string? nameOrNull, int id, AnimatorControllerParameterType type)
    {
        var c = _bound!;
        if (index >= 0 && FitsType(c.Parameters[index].Type, type)) return index;
        var name = nameOrNull ?? "#" + id;
        if (index < 0)
        {
            // Like the common engines: setting an unknown parameter does nothing (logged once per controller).
            if (c.Reported.Add("param:" + name)) Log.Error($"Animator controller '{c.Name}' has no parameter '{name}'.");
            return -1;
        }
        var actual = c.Parameters[index].Type;
        if (c.Reported.Add("type:" + name + ":" + type)) Log.Error($"Animator controller '{c.Name}': parameter '{c.Parameters[index].Name}' is a {actual}, not a {type}.");
        return -1;
    }

    // Bool setters work on triggers too, as game programmers expect.
    static bool FitsType(AnimatorControllerParameterType actual, AnimatorControllerParameterType wanted)
        => actual == wanted || (wanted == AnimatorControllerParameterType.Bool && actual == AnimatorControllerParameterType.Trigger);

    // ---- playback control and state ----

    /// <summary>
    /// Jumps to a state at once, cancelling any cross-fade. Without a time, a state that is already playing goes
    /// on where it is; with one, it starts at that normalized time.
    /// </summary>
    public void Play(string stateName, float? normalizedTime = null)
    {
        if (!EnsureController()) return;
        var s = _bound!.FindState(stateName);
        if (s == null) { Log.Error($"Animator on '{GameObject.Name}': no state '{stateName}'."); return; }
        PlayState(s, normalizedTime);
    }

    public void Play(int stateHash, float? normalizedTime = null)
    {
        if (!EnsureController()) return;
        var s = _bound!.FindState(stateHash);
        if (s == null) { Log.Error($"Animator on '{GameObject.Name}': no state with hash {stateHash}."); return; }
        PlayState(s, normalizedTime);
    }

    /// <summary>The common engines' form: the layer must be 0 or -1 (there is one layer).</summary>
    public void Play(string stateName, int layer, float normalizedTime)
    {
        if (layer is not (0 or -1)) throw new ArgumentOutOfRangeException(nameof(layer), "Animators have one layer.");
        Play(stateName, (float?)normalizedTime);
    }

    void PlayState(AnimatorState s, float? normalizedTime)
    {
        _playVersion++;
        if (normalizedTime == null && ReferenceEquals(_cur.State, s) && !_inTransition) return;
        _inTransition = false;
        Enter(ref _cur, s, normalizedTime ?? 0f);
    }

    /// <summary>Fades from what plays now into a state over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds, float normalizedOffset = 0f)
    {
        if (!EnsureController()) return;
        var s = _bound!.FindState(stateName);
        if (s == null) { Log.Error($"Animator on '{GameObject.Name}': no state '{stateName}'."); return; }
        _playVersion++;
        if (_inTransition) { _cur = _next; _inTransition = false; }
        BeginTransition(s, seconds, normalizedOffset);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex = 0)
    {
        CheckLayer(layerIndex);
        return EnsureController() && _cur.State != null ? new AnimatorStateInfo(_cur.State, _cur.Time, StateSpeed(_cur.State)) : default;
    }

    /// <summary>The state being faded into, or an empty info when no cross-fade runs.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex = 0)
    {
        CheckLayer(layerIndex);
        return _inTransition && _next.State != null ? new AnimatorStateInfo(_next.State, _next.Time, StateSpeed(_next.State)) : default;
    }

    public bool IsInTransition(int layerIndex = 0)
    {
        CheckLayer(layerIndex);
        return _inTransition;
    }

    /// <summary>The name of the state playing (the source while a cross-fade runs).</summary>
    public string? CurrentStateName => EnsureController() ? _cur.State?.Name : null;

    static void CheckLayer(int layer)
    {
        if (layer != 0) throw new ArgumentOutOfRangeException(nameof(layer), "Animators have one layer.");
    }

    /// <summary>Puts the parts back to their rest pose and finds them again on the next update (after a model changed).</summary>
    public void Rebind()
    {
        RestorePose();
        DropPose();
    }

    void DropPose()
    {
        if (_pose != null)
            foreach (var t in _pose.Parts)
                if (ReferenceEquals(t.PoseWatch, _pose.Watch)) t.PoseWatch = null;
        _pose = null;
    }

    // ---- frame ----

    protected internal override void Update()
    {
        var dt = UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        Step(dt * Speed);
    }

    /// <summary>Advances by <paramref name="deltaSeconds"/> (times <see cref="Speed"/>) now, firing events and posing parts.</summary>
    public void Update(float deltaSeconds) => Step(deltaSeconds * Speed);

    protected internal override void OnDisable()
    {
        if (!KeepStateOnDisable) ResetToDefault();
    }

    void Step(float dt)
    {
        if (!EnsureController()) return;
        if (dt > 0f && float.IsFinite(dt)) RunTime(dt);
        if (IsDestroyed || !IsActiveAndEnabled || !ReferenceEquals(_bound, _controller)) return;
        ApplyPose();
    }

    bool EnsureController()
    {
        if (_controller == null) return false;
        if (ReferenceEquals(_bound, _controller)) return true;
        _controller.Freeze();
        _bound = _controller;
        var ps = _bound.Parameters;
        _floats = new float[ps.Count];
        _ints = new int[ps.Count];
        _missing.Clear();
        ResetPlayback();
        return true;
    }

    void ResetPlayback()
    {
        var ps = _bound!.Parameters;
        for (var i = 0; i < ps.Count; i++)
        {
            _floats[i] = ps[i].DefaultFloat;
            _ints[i] = ps[i].Type == AnimatorControllerParameterType.Int ? ps[i].DefaultInt : ps[i].DefaultBool ? 1 : 0;
        }
        _inTransition = false;
        _next = default;
        Enter(ref _cur, _bound.DefaultState!, 0f);
    }

    void ResetToDefault()
    {
        if (_bound == null) return;
        RestorePose();
        ResetPlayback();
        _playVersion++;
    }

    static void Enter(ref Playback p, AnimatorState s, float normalizedTime)
    {
        p.State = s;
        p.Time = normalizedTime * (double)s.Length;
        p.Fresh = true;
    }

    float StateSpeed(AnimatorState s)
    {
        var v = s.Speed;
        if (s.SpeedParameterIndex >= 0) v *= _floats[s.SpeedParameterIndex];
        return v > 0f ? v : 0f;
    }

    /// <summary>
    /// Moves time on in pieces: up to the next exit-time crossing or the end of a cross-fade, taking transitions in
    /// between, so a long frame plays exactly what short frames would have.
    /// </summary>
    void RunTime(double remaining)
    {
        var version = _playVersion;
        for (var guard = 0; guard < MaxTransitionsPerStep && remaining > 1e-9; guard++)
        {
            if (!_inTransition) TryImmediateTransition();
            var chunk = remaining;
            AnimatorStateTransition? atExit = null;
            if (_inTransition) chunk = Math.Min(chunk, Math.Max(0.0, _fadeDuration - _fadeElapsed));
            else
            {
                var speed = StateSpeed(_cur.State!);
                if (speed > 0f && NextExitCrossing(chunk * speed, out atExit, out var clipDelta)) chunk = clipDelta / speed;
            }

            if (!Advance(ref _cur, chunk, version)) return;
            if (_inTransition)
            {
                if (!Advance(ref _next, chunk, version)) return;
                _fadeElapsed += chunk;
                if (_fadeElapsed >= _fadeDuration - 1e-9) { _cur = _next; _next = default; _inTransition = false; }
            }
            remaining -= chunk;
            // Events on the way may have changed the parameters: check again at the crossing.
            if (atExit != null && !_inTransition && ConditionsHold(atExit)) Take(atExit);
        }
    }

    bool Advance(ref Playback p, double chunk, int version)
    {
        var d = chunk * StateSpeed(p.State!);
        if (d <= 0.0) return true;
        var a = p.Time;
        var b = a + d;
        var fresh = p.Fresh;
        p.Time = b;
        p.Fresh = false;
        var clip = p.State!.Clip;
        return clip == null || clip.Events.Count == 0 || FireEvents(clip, a, b, fresh, version);
    }

    /// <summary>Fires every event of the clip between clip times a and b (a included when the state was just entered).</summary>
    bool FireEvents(AnimationClip clip, double a, double b, bool includeStart, int version)
    {
        var events = clip.Events;
        double length = clip.Length;
        if (!clip.Loop)
        {
            for (var i = 0; i < events.Count; i++)
                if (InWindow(events[i].Time, a, b, includeStart) && !Fire(clip, events[i], version)) return false;
            return true;
        }
        var k = Math.Max(0L, (long)Math.Floor((a - Eps) / length));
        for (var loops = 0; k * length <= b + Eps && loops < MaxLoopsPerStep; k++, loops++)
        {
            var start = k * length;
            for (var i = 0; i < events.Count; i++)
                if (InWindow(start + events[i].Time, a, b, includeStart) && !Fire(clip, events[i], version)) return false;
        }
        return true;
    }

    static bool InWindow(double at, double a, double b, bool includeStart)
        => (includeStart ? at >= a - Eps : at > a + Eps) && at <= b + Eps;

    /// <summary>Delivers one event; false when the receiver changed what plays (or removed the animator), which ends the step.</summary>
    bool Fire(AnimationClip clip, AnimationEvent e, int version)
    {
        if (GameObject.DeliverAnimationEvent(e, EventTable) == 0 && _bound!.Reported.Add("event:" + clip.Name + ":" + e.FunctionName))
            Log.Error(EventTable != null && !EventTable.Contains(e.FunctionName)
                ? $"Animation event '{e.FunctionName}' of clip '{clip.Name}' on '{GameObject.Name}' is not one of the events the game defines; nothing is called."
                : $"Animation event '{e.FunctionName}' of clip '{clip.Name}' on '{GameObject.Name}' has no receiver.");
        return version == _playVersion && !IsDestroyed && IsActiveAndEnabled && ReferenceEquals(_bound, _controller);
    }

    void TryImmediateTransition()
    {
        var any = _bound!.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.CanTransitionToSelf && ReferenceEquals(t.Destination, _cur.State)) continue;
            if (t.HasExitTime && NormalizedTime(_cur) < t.ExitTime) continue;
            if (ConditionsHold(t)) { Take(t); return; }
        }
        var own = _cur.State!.Transitions;
        for (var i = 0; i < own.Count; i++)
        {
            var t = own[i];
            // Exit times that recur each loop are only met at their crossing; others hold from then on.
            if (t.HasExitTime && (RecursEachLoop(_cur.State, t) || NormalizedTime(_cur) < t.ExitTime - Eps)) continue;
            if (ConditionsHold(t)) { Take(t); return; }
        }
    }

    static bool RecursEachLoop(AnimatorState s, AnimatorStateTransition t) => s.Loop && t.ExitTime < 1f;

    static double NormalizedTime(in Playback p) => p.Time / p.State!.Length;

    /// <summary>The earliest exit-time crossing of the current state within the next <paramref name="clipSeconds"/> whose conditions hold.</summary>
    bool NextExitCrossing(double clipSeconds, out AnimatorStateTransition? transition, out double clipDelta)
    {
        transition = null;
        clipDelta = double.MaxValue;
        var s = _cur.State!;
        double length = s.Length;
        var a = _cur.Time;
        var b = a + clipSeconds;
        var own = s.Transitions;
        for (var i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (!t.HasExitTime) continue;
            var exit = t.ExitTime * length;
            double at;
            if (RecursEachLoop(s, t)) at = exit + (Math.Floor((a - exit) / length) + 1.0) * length;
            else at = exit;
            if (!(at > a && at <= b + Eps)) continue;
            if (at - a >= clipDelta || !ConditionsHold(t)) continue;
            transition = t;
            clipDelta = at - a;
        }
        return transition != null;
    }

    bool ConditionsHold(AnimatorStateTransition t)
    {
        var conds = t.Frozen;
        var idx = t.ParameterIndex;
        for (var i = 0; i < conds.Length; i++)
        {
            ref readonly var c = ref conds[i];
            var p = idx[i];
            var isFloat = t.TestsFloat[i];
            var ok = c.Mode switch
            {
                AnimatorConditionMode.If => _ints[p] != 0,
                AnimatorConditionMode.IfNot => _ints[p] == 0,
                AnimatorConditionMode.Greater => (isFloat ? _floats[p] : _ints[p]) > c.Threshold,
                AnimatorConditionMode.Less => (isFloat ? _floats[p] : _ints[p]) < c.Threshold,
                AnimatorConditionMode.Equals => _ints[p] == (int)c.Threshold,
                AnimatorConditionMode.NotEqual => _ints[p] != (int)c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    void Take(AnimatorStateTransition t)
    {
        var conds = t.Conditions;
        for (var i = 0; i < conds.Count; i++)
        {
            var p = t.ParameterIndex[i];
            if (_bound!.Parameters[p].Type == AnimatorControllerParameterType.Trigger) _ints[p] = 0;
        }
        BeginTransition(t.Destination, t.Duration, t.Offset);
    }

    void BeginTransition(AnimatorState destination, float seconds, float offset)
    {
        if (seconds <= 0f)
        {
            _inTransition = false;
            Enter(ref _cur, destination, offset);
            return;
        }
        Enter(ref _next, destination, offset);
        _inTransition = true;
        _fadeElapsed = 0.0;
        _fadeDuration = seconds;
    }

    // ---- pose ----

    /// <summary>The parts and properties the controller's clips drive, found once, with their rest values and scratch space.</summary>
    sealed class PoseBinding
    {
        /// <summary>Set when anything changes a part's local values; only trusted while no other animator watches a part.</summary>
        public readonly PoseWatch Watch = new();
        public bool OwnWatch = true;
        public Transform[] Parts = [];
        public TrackChannel[] Kinds = [];
        public Vector3[] RestV = [];
        public Quaternion[] RestQ = [];
        public Vector3[] AV = [], BV = [];
        public Quaternion[] AQ = [], BQ = [];
        /// <summary>Per state: the channel of each transform track (-1 for a missing part).</summary>
        public int[][] TrackChannel = [];
        /// <summary>Per state: the object each property track writes to (null when missing).</summary>
        public object?[][] PropertyTargets = [];
        /// <summary>What each part held right after this animator last wrote it.</summary>
        public Vector3[] WrittenV = [];
        public Quaternion[] WrittenQ = [];
        /// <summary>The value each part was last asked to take, and whether that is known (false after a reset).</summary>
        public Vector3[] AskedV = [];
        public Quaternion[] AskedQ = [];
        public bool Asked;
        /// <summary>The playback the pose in AV and AQ was sampled for; a resting or finished clip keeps it frame after frame.</summary>
        public bool Posed, PosedFade;
        public AnimatorState? PosedCur, PosedNext;
        public float PosedCurTime, PosedNextTime, PosedWeight;
    }

    PoseBinding BindPose()
    {
        var c = _bound!;
        var channels = new Dictionary<(Transform, TrackChannel), int>();
        var parts = new List<Transform>();
        var kinds = new List<TrackChannel>();
        var b = new PoseBinding
        {
            TrackChannel = new int[c.States.Count][],
            PropertyTargets = new object?[c.States.Count][],
        };
        _missing.Clear();
        foreach (var s in c.States)
        {
            var clip = s.Clip;
            if (clip == null) { b.TrackChannel[s.Index] = []; b.PropertyTargets[s.Index] = []; continue; }
            var map = new int[clip.Tracks.Count];
            for (var i = 0; i < map.Length; i++)
            {
                var track = clip.Tracks[i];
                var part = FindPart(track.Path);
                if (part == null) { Missing(clip, track.Path, "part"); map[i] = -1; continue; }
                if (!channels.TryGetValue((part, track.Channel), out var ch))
                {
                    ch = parts.Count;
                    channels[(part, track.Channel)] = ch;
                    parts.Add(part);
                    kinds.Add(track.Channel);
                }
                map[i] = ch;
            }
            var targets = new object?[clip.Properties.Count];
            for (var i = 0; i < targets.Length; i++)
            {
                var prop = clip.Properties[i];
                var part = FindPart(prop.Path);
                targets[i] = part == null ? null : prop.Bind(part);
                if (targets[i] == null) Missing(clip, prop.Path, part == null ? "part" : prop.TargetName);
            }
            b.TrackChannel[s.Index] = map;
            b.PropertyTargets[s.Index] = targets;
        }
        var n = parts.Count;
        b.Parts = parts.ToArray();
        b.Kinds = kinds.ToArray();
        b.RestV = new Vector3[n];
        b.RestQ = new Quaternion[n];
        b.AV = new Vector3[n]; b.BV = new Vector3[n];
        b.AQ = new Quaternion[n]; b.BQ = new Quaternion[n];
        b.WrittenV = new Vector3[n];
        b.WrittenQ = new Quaternion[n];
        b.AskedV = new Vector3[n];
        b.AskedQ = new Quaternion[n];
        for (var i = 0; i < n; i++)
        {
            var t = b.Parts[i];
            if (t.PoseWatch == null) t.PoseWatch = b.Watch;
            else if (!ReferenceEquals(t.PoseWatch, b.Watch)) b.OwnWatch = false;
            switch (b.Kinds[i])
            {
                case Engine.TrackChannel.Position: b.RestV[i] = t.LocalPosition; break;
                case Engine.TrackChannel.Rotation: b.RestQ[i] = t.LocalRotation; break;
                default: b.RestV[i] = t.LocalScale; break;
            }
        }
        return b;
    }

    Transform? FindPart(string path) => path.Length == 0 ? Transform : Transform.Find(path);

    void Missing(AnimationClip clip, string path, string what)
    {
        var label = path.Length == 0 ? "(self)" : path;
        _missing.Add($"{clip.Name}: {label} ({what})");
        if (_bound!.Reported.Add("part:" + clip.Name + ":" + path + ":" + what))
            Log.Error($"Animation '{clip.Name}' on '{GameObject.Name}' finds no {what} at '{label}'.");
    }

    void ApplyPose()
    {
        _pose ??= BindPose();
        var b = _pose;
        if (b.Parts.Length > 0)
        {
            var curTime = SampleTime(_cur);
            var nextTime = _inTransition ? SampleTime(_next) : 0f;
            var w = _inTransition ? (float)Math.Clamp(_fadeElapsed / _fadeDuration, 0.0, 1.0) : 0f;
            if (b.Posed && b.PosedCur == _cur.State && b.PosedCurTime == curTime && b.PosedFade == _inTransition
                && (!_inTransition || (b.PosedNext == _next.State && b.PosedNextTime == nextTime && b.PosedWeight == w)))
            {
                // The same playback as last frame (a finished death, a paused state): the pose is already there,
                // so only parts something else has moved since get it back, and none has when nothing touched one.
                if (b.Watch.Touched || !b.OwnWatch) Rewrite(b);
                b.Watch.Touched = false;
            }
            else
            {
                Sample(b, _cur, b.AV, b.AQ);
                if (_inTransition)
                {
                    Sample(b, _next, b.BV, b.BQ);
                    for (var i = 0; i < b.Parts.Length; i++)
                    {
                        if (b.Kinds[i] == Engine.TrackChannel.Rotation) b.AQ[i] = Quaternion.Slerp(b.AQ[i], b.BQ[i], w);
                        else b.AV[i] = Vector3.Lerp(b.AV[i], b.BV[i], w);
                    }
                }
                Write(b, b.AV, b.AQ);
                b.Watch.Touched = false;
                b.Posed = true;
                b.PosedCur = _cur.State;
                b.PosedCurTime = curTime;
                b.PosedFade = _inTransition;
                b.PosedNext = _next.State;
                b.PosedNextTime = nextTime;
                b.PosedWeight = w;
            }
        }
        ApplyProperties(b, _inTransition ? _next : _cur);
    }

    static float SampleTime(in Playback p)
    {
        var s = p.State!;
        double length = s.Length;
        return (float)(s.Loop ? p.Time % length : Math.Min(p.Time, length));
    }

    static void Sample(PoseBinding b, in Playback p, Vector3[] v, Quaternion[] q)
    {
        Array.Copy(b.RestV, v, v.Length);
        Array.Copy(b.RestQ, q, q.Length);
        var clip = p.State!.Clip;
        if (clip == null) return;
        var t = SampleTime(p);
        var map = b.TrackChannel[p.State.Index];
        var tracks = clip.Tracks;
        for (var i = 0; i < map.Length; i++)
        {
            var ch = map[i];
            if (ch < 0) continue;
            var track = tracks[i];
            var value = track.Curve(t);
            switch (track.Channel)
            {
                case TrackChannel.Position: v[ch] = track.Absolute ? value : v[ch] + value; break;
                case TrackChannel.Rotation: q[ch] = track.Absolute ? Vec.Euler(value) : q[ch] * Vec.Euler(value); break;
                default: v[ch] = track.Absolute ? value : v[ch] * value; break;
            }
        }
    }

    static void Write(PoseBinding b, Vector3[] v, Quaternion[] q)
    {
        for (var i = 0; i < b.Parts.Length; i++)
        {
            var t = b.Parts[i];
            if (t.IsDestroyed) continue;
            // A part asked for the same value as last time and untouched since keeps it: most parts rest in most
            // clips, and writing them again would mark their subtrees moved every frame.
            switch (b.Kinds[i])
            {
                case TrackChannel.Position:
                    if (b.Asked && v[i] == b.AskedV[i] && t.LocalPosition == b.WrittenV[i]) break;
                    if (t.LocalPosition != v[i]) t.LocalPosition = v[i];
                    b.WrittenV[i] = t.LocalPosition;
                    b.AskedV[i] = v[i];
                    break;
                case TrackChannel.Rotation:
                    if (b.Asked && q[i] == b.AskedQ[i] && t.LocalRotation == b.WrittenQ[i]) break;
                    if (t.LocalRotation != q[i]) t.LocalRotation = q[i];
                    b.WrittenQ[i] = t.LocalRotation;
                    b.AskedQ[i] = q[i];
                    break;
                default:
                    if (b.Asked && v[i] == b.AskedV[i] && t.LocalScale == b.WrittenV[i]) break;
                    if (t.LocalScale != v[i]) t.LocalScale = v[i];
                    b.WrittenV[i] = t.LocalScale;
                    b.AskedV[i] = v[i];
                    break;
            }
        }
        b.Asked = true;
    }

    /// <summary>Writes the last pose again into the parts whose values changed since it was written.</summary>
    static void Rewrite(PoseBinding b)
    {
        for (var i = 0; i < b.Parts.Length; i++)
        {
            var t = b.Parts[i];
            if (t.IsDestroyed) continue;
            switch (b.Kinds[i])
            {
                case TrackChannel.Position: if (t.LocalPosition != b.WrittenV[i]) { t.LocalPosition = b.AV[i]; b.WrittenV[i] = t.LocalPosition; } break;
                case TrackChannel.Rotation: if (t.LocalRotation != b.WrittenQ[i]) { t.LocalRotation = b.AQ[i]; b.WrittenQ[i] = t.LocalRotation; } break;
                default: if (t.LocalScale != b.WrittenV[i]) { t.LocalScale = b.AV[i]; b.WrittenV[i] = t.LocalScale; } break;
            }
        }
    }

    static void ApplyProperties(PoseBinding b, in Playback p)
    {
        var clip = p.State?.Clip;
        if (clip == null || clip.Properties.Count == 0) return;
        var targets = b.PropertyTargets[p.State!.Index];
        var t = SampleTime(p);
        for (var i = 0; i < targets.Length; i++)
            if (targets[i] is { } target) clip.Properties[i].Apply(target, t);
    }

    void RestorePose()
    {
        if (_pose == null) return;
        Write(_pose, _pose.RestV, _pose.RestQ);
        _pose.Posed = false;
    }
}
