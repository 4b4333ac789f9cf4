namespace Menagerie.Engine;

public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }

/// <summary>A named parameter with its default; each animator keeps its own values.</summary>
public sealed class AnimatorControllerParameter
{
    public string Name { get; }
    public int NameHash { get; }
    public AnimatorControllerParameterType Type { get; }
    public float DefaultFloat { get; }
    public int DefaultInt { get; }
    public bool DefaultBool { get; }

    internal AnimatorControllerParameter(string name, AnimatorControllerParameterType type, float f, int i, bool b)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Type = type;
        DefaultFloat = f;
        DefaultInt = i;
        DefaultBool = b;
    }
}

public enum AnimatorConditionMode
{
    /// <summary>The bool is true, or the trigger is set.</summary>
    If,
    /// <summary>The bool is false.</summary>
    IfNot,
    Greater,
    Less,
    /// <summary>The int equals the threshold.</summary>
    Equals,
    /// <summary>The int differs from the threshold.</summary>
    NotEqual,
}

public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);

/// <summary>
/// A way out of a state (or of any state). It is taken when all its conditions hold: at once, or, with an exit
/// time, when the state's normalized time reaches it (every loop for an exit time below 1 on a looping clip;
/// from then on for others). The triggers it tests are consumed when it is taken.
/// </summary>
public sealed class AnimatorStateTransition
{
    readonly List<AnimatorCondition> _conditions = new();
    readonly AnimatorController _owner;
    internal int[] ParameterIndex = [];
    /// <summary>Fixed when the controller is: the conditions, and which of them test a float, read every frame.</summary>
    internal AnimatorCondition[] Frozen = [];
    internal bool[] TestsFloat = [];

    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;
    public bool HasExitTime { get; private set; }

    /// <summary>Normalized time of the source state (1 = the end of its clip).</summary>
    public float ExitTime { get; private set; }

    /// <summary>Cross-fade length in seconds (0 switches at once).</summary>
    public float Duration { get; private set; }

    /// <summary>Normalized time the destination starts at.</summary>
    public float Offset { get; private set; }

    /// <summary>For any-state transitions: whether it may restart the state that is already playing.</summary>
    public bool CanTransitionToSelf { get; private set; } = true;

    internal AnimatorStateTransition(AnimatorController owner, AnimatorState destination)
    {
        _owner = owner;
        Destination = destination;
    }

    public AnimatorStateTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        _owner.ThrowIfFrozen();
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>The bool is true or the trigger set.</summary>
    public AnimatorStateTransition If(string parameter) => When(parameter, AnimatorConditionMode.If);
    public AnimatorStateTransition IfNot(string parameter) => When(parameter, AnimatorConditionMode.IfNot);
    public AnimatorStateTransition Greater(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Greater, threshold);
    public AnimatorStateTransition Less(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Less, threshold);
    public AnimatorStateTransition Equal(string parameter, int value) => When(parameter, AnimatorConditionMode.Equals, value);
    public AnimatorStateTransition NotEqual(string parameter, int value) => When(parameter, AnimatorConditionMode.NotEqual, value);

    /// <summary>Waits for the source state to reach <paramref name="normalizedTime"/>.</summary>
    public AnimatorStateTransition ExitAt(float normalizedTime = 1f)
    {
        _owner.ThrowIfFrozen();
        if (!(normalizedTime >= 0f) || float.IsInfinity(normalizedTime)) throw new ArgumentOutOfRangeException(nameof(normalizedTime));
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorStateTransition Fade(float seconds)
    {
        _owner.ThrowIfFrozen();
        if (!(seconds >= 0f) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds));
        Duration = seconds;
        return this;
    }

    public AnimatorStateTransition StartAt(float normalizedOffset)
    {
        _owner.ThrowIfFrozen();
        if (!(normalizedOffset >= 0f) || float.IsInfinity(normalizedOffset)) throw new ArgumentOutOfRangeException(nameof(normalizedOffset));
        Offset = normalizedOffset;
        return this;
    }

    public AnimatorStateTransition AllowSelf(bool allow)
    {
        _owner.ThrowIfFrozen();
        CanTransitionToSelf = allow;
        return this;
    }
}

/// <summary>A state: a clip played at a speed, optionally multiplied by a float parameter, and its transitions.</summary>
public sealed class AnimatorState
{
    readonly List<AnimatorStateTransition> _transitions = new();
    readonly AnimatorController _owner;

    public string Name { get; }
    public int NameHash { get; }

    /// <summary>The clip; a state without one lasts a second and moves nothing.</summary>
    public AnimationClip? Clip { get; }

    public float Speed { get; }

    /// <summary>A float parameter that multiplies <see cref="Speed"/> (attack speed for attack clips), or null.</summary>
    public string? SpeedParameter { get; }

    internal int SpeedParameterIndex = -1;
    internal int Index;

    public IReadOnlyList<AnimatorStateTransition> Transitions => _transitions;

    /// <summary>Clip length in seconds (1 without a clip).</summary>
    public float Length => Clip?.Length ?? 1f;
    public bool Loop => Clip?.Loop ?? false;

    internal AnimatorState(AnimatorController owner, string name, AnimationClip? clip, float speed, string? speedParameter)
    {
        _owner = owner;
        Name = name;
        NameHash = Animator.StringToHash(name);
        Clip = clip;
        Speed = speed;
        SpeedParameter = speedParameter;
    }

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        _owner.ThrowIfFrozen();
        _owner.CheckOwn(destination);
        var t = new AnimatorStateTransition(_owner, destination);
        _transitions.Add(t);
        return t;
    }

    public override string ToString() => Name;
}

/// <summary>
/// A state machine of clips, shared by every animator that uses it (each keeps its own parameter values and
/// playback). Built in code; it is frozen, checked and indexed the first time an animator uses it.
/// </summary>
public sealed class AnimatorController
{
    readonly List<AnimatorControllerParameter> _parameters = new();
    readonly List<AnimatorState> _states = new();
    readonly List<AnimatorStateTransition> _anyState = new();
    readonly Dictionary<string, int> _parameterByName = new();
    readonly Dictionary<int, int> _parameterByHash = new();
    readonly Dictionary<string, AnimatorState> _stateByName = new();
    readonly Dictionary<int, AnimatorState> _stateByHash = new();
    AnimatorState? _default;

    public string Name { get; }
    public bool IsFrozen { get; private set; }

    /// <summary>Problems already logged for this controller, so a hundred units with the same fault log it once.</summary>
    internal readonly HashSet<string> Reported = new();

    public IReadOnlyList<AnimatorControllerParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => _anyState;

    /// <summary>Where playback starts; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => _default;
        set { ThrowIfFrozen(); if (value != null) CheckOwn(value); _default = value; }
    }

    public AnimatorController(string name = "Controller") { Name = name; }

    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorControllerParameterType.Bool, 0f, 0, defaultValue);
    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorControllerParameterType.Int, 0f, defaultValue, false);
    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorControllerParameterType.Float, defaultValue, 0, false);
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorControllerParameterType.Trigger, 0f, 0, false);

    AnimatorController AddParameter(string name, AnimatorControllerParameterType type, float f, int i, bool b)
    {
        ThrowIfFrozen();
        if (string.IsNullOrEmpty(name)) throw new ArgumentException($"Controller '{Name}': a parameter needs a name.");
        if (_parameterByName.ContainsKey(name)) throw new ArgumentException($"Controller '{Name}' already has a parameter '{name}'.");
        var p = new AnimatorControllerParameter(name, type, f, i, b);
        if (_parameterByHash.TryGetValue(p.NameHash, out var clash)) throw new ArgumentException($"Controller '{Name}': parameters '{name}' and '{_parameters[clash].Name}' hash alike.");
        _parameterByName[name] = _parameters.Count;
        _parameterByHash[p.NameHash] = _parameters.Count;
        _parameters.Add(p);
        return this;
    }

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f, string? speedParameter = null)
    {
        ThrowIfFrozen();
        if (string.IsNullOrEmpty(name)) throw new ArgumentException($"Controller '{Name}': a state needs a name.");
        if (_stateByName.ContainsKey(name)) throw new ArgumentException($"Controller '{Name}' already has a state '{name}'.");
        if (float.IsNaN(speed) || float.IsInfinity(speed)) throw new ArgumentOutOfRangeException(nameof(speed));
        var s = new AnimatorState(this, name, clip, speed, speedParameter) { Index = _states.Count };
        if (_stateByHash.TryGetValue(s.NameHash, out var clash)) throw new ArgumentException($"Controller '{Name}': states '{name}' and '{clash.Name}' hash alike.");
        _stateByName[name] = s;
        _stateByHash[s.NameHash] = s;
        _states.Add(s);
        _default ??= s;
        return s;
    }

    /// <summary>A transition checked before the current state's own, from whatever state plays.</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        ThrowIfFrozen();
        CheckOwn(destination);
        var t = new AnimatorStateTransition(this, destination);
        _anyState.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name) => _stateByName.GetValueOrDefault(name);
    public AnimatorState? FindState(int nameHash) => _stateByHash.GetValueOrDefault(nameHash);

    internal int ParameterIndex(string name) => _parameterByName.TryGetValue(name, out var i) ? i : -1;
    internal int ParameterIndex(int hash) => _parameterByHash.TryGetValue(hash, out var i) ? i : -1;

    internal void ThrowIfFrozen()
    {
        if (IsFrozen) throw new InvalidOperationException($"Controller '{Name}' is in use and can no longer change.");
    }

    internal void CheckOwn(AnimatorState s)
    {
        if (!_stateByName.TryGetValue(s.Name, out var mine) || !ReferenceEquals(mine, s))
            throw new ArgumentException($"State '{s.Name}' does not belong to controller '{Name}'.");
    }

    /// <summary>Checks every reference and fixes the controller; called when an animator first uses it.</summary>
    public void Freeze()
    {
        if (IsFrozen) return;
        if (_states.Count == 0) throw new InvalidOperationException($"Controller '{Name}' has no states.");
        foreach (var s in _states)
        {
            if (s.SpeedParameter != null)
            {
                s.SpeedParameterIndex = ParameterIndex(s.SpeedParameter);
                if (s.SpeedParameterIndex < 0 || _parameters[s.SpeedParameterIndex].Type != AnimatorControllerParameterType.Float)
                    throw new InvalidOperationException($"Controller '{Name}', state '{s.Name}': speed parameter '{s.SpeedParameter}' is not a float parameter.");
            }
            foreach (var t in s.Transitions) Resolve(t, s.Name);
        }
        foreach (var t in _anyState) Resolve(t, "Any State");
        IsFrozen = true;
    }

    void Resolve(AnimatorStateTransition t, string from)
    {
        var where = $"Controller '{Name}', transition {from} -> {t.Destination.Name}";
        if (!t.HasExitTime && t.Conditions.Count == 0) throw new InvalidOperationException($"{where}: needs a condition or an exit time.");
        var idx = new int[t.Conditions.Count];
        for (var i = 0; i < idx.Length; i++)
        {
            var c = t.Conditions[i];
            idx[i] = ParameterIndex(c.Parameter);
            if (idx[i] < 0) throw new InvalidOperationException($"{where}: no parameter '{c.Parameter}'.");
            var type = _parameters[idx[i]].Type;
            var ok = c.Mode switch
            {
                AnimatorConditionMode.If => type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger,
                AnimatorConditionMode.IfNot => type == AnimatorControllerParameterType.Bool,
                AnimatorConditionMode.Greater or AnimatorConditionMode.Less => type is AnimatorControllerParameterType.Float or AnimatorControllerParameterType.Int,
                AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual => type == AnimatorControllerParameterType.Int,
                _ => false,
            };
            if (!ok) throw new InvalidOperationException($"{where}: condition {c.Mode} does not fit {type} parameter '{c.Parameter}'.");
        }
        t.ParameterIndex = idx;
        t.Frozen = t.Conditions.ToArray();
        t.TestsFloat = idx.Select(i => _parameters[i].Type == AnimatorControllerParameterType.Float).ToArray();
    }

    public override string ToString() => Name;
}
