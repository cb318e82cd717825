namespace Pemberloo.Engine;

public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

/// <summary>A named parameter with its type and default value.</summary>
public sealed class AnimatorControllerParameter
{
    internal AnimatorControllerParameter(string name, AnimatorControllerParameterType type)
    {
        this.name = name;
        this.type = type;
        nameHash = Animator.StringToHash(name);
    }

    public string name { get; }
    public int nameHash { get; }
    public AnimatorControllerParameterType type { get; }
    public float defaultFloat { get; set; }
    public int defaultInt { get; set; }
    /// <summary>The default of a bool (a trigger's default is always unset).</summary>
    public bool defaultBool { get; set; }
}

public enum AnimatorConditionMode
{
    /// <summary>The bool is true, or the trigger is set.</summary>
    If,
    /// <summary>The bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>One test of a transition: parameter, mode and, for numbers, the threshold.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f);

/// <summary>A state of the controller: a clip played at a speed, once or looping, and its outgoing transitions.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorStateTransition> TransitionList = new();

    internal AnimatorState(string name, AnimationClip? clip, float speed, bool loop)
    {
        this.name = name;
        motion = clip;
        this.speed = speed;
        this.loop = loop;
        nameHash = Animator.StringToHash(name);
        fullPathHash = Animator.StringToHash(AnimatorController.LayerName + "." + name);
    }

    /// <summary>Position in its controller's state list.</summary>
    internal int Index;

    public string name { get; }
    /// <summary>Hash of the short name.</summary>
    public int nameHash { get; }
    /// <summary>Hash of "Base Layer." + name.</summary>
    public int fullPathHash { get; }
    /// <summary>The clip, or none (an empty state that still keeps time, one second per cycle).</summary>
    public AnimationClip? motion { get; set; }
    public float speed { get; set; }
    public bool loop { get; set; }
    public IReadOnlyList<AnimatorStateTransition> transitions => TransitionList;

    /// <summary>Adds a transition from this state to <paramref name="destination"/>; add conditions to it.</summary>
    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorStateTransition(destination);
        TransitionList.Add(t);
        return t;
    }
}

/// <summary>
/// A way from one state (or from any state) to another, taken at the first update when every
/// condition holds and, with <see cref="hasExitTime"/>, the source state has reached
/// <see cref="exitTime"/> (normalized; for a looping state, each time a cycle passes it).
/// A transition with no conditions and no exit time is taken at once.
/// </summary>
public sealed class AnimatorStateTransition
{
    internal readonly List<AnimatorCondition> ConditionList = new();

    internal AnimatorStateTransition(AnimatorState destination) => destinationState = destination;

    public AnimatorState destinationState { get; }
    public IReadOnlyList<AnimatorCondition> conditions => ConditionList;
    public bool hasExitTime { get; set; }
    /// <summary>Normalized time of the source state at which the transition may leave.</summary>
    public float exitTime { get; set; } = 1f;
    /// <summary>Crossfade length in seconds; 0 switches at once.</summary>
    public float duration { get; set; }
    /// <summary>Normalized time at which the destination starts.</summary>
    public float offset { get; set; }
    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool canTransitionToSelf { get; set; } = true;

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        ConditionList.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    /// <summary>Shorthand: the bool is true or the trigger set.</summary>
    public AnimatorStateTransition When(string parameter) => AddCondition(AnimatorConditionMode.If, 0f, parameter);

    /// <summary>Shorthand: the bool is false.</summary>
    public AnimatorStateTransition WhenNot(string parameter) => AddCondition(AnimatorConditionMode.IfNot, 0f, parameter);

    /// <summary>Sets an exit time (normalized).</summary>
    public AnimatorStateTransition ExitAt(float normalizedTime)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }

    /// <summary>Sets the crossfade length in seconds.</summary>
    public AnimatorStateTransition Over(float seconds)
    {
        duration = MathF.Max(0f, seconds);
        return this;
    }
}

/// <summary>
/// The definition an <see cref="Animator"/> plays: parameters, states (the first added is the
/// default) and transitions. It holds no playback state, so several animators (and copies made by
/// Instantiate) may share one controller.
/// </summary>
public sealed class AnimatorController
{
    internal const string LayerName = "Base Layer";

    private readonly List<AnimatorControllerParameter> _parameters = new();
    private readonly List<AnimatorState> _states = new();
    internal readonly List<AnimatorStateTransition> AnyStateList = new();
    internal readonly Dictionary<string, int> ParameterByName = new(StringComparer.Ordinal);
    internal readonly Dictionary<int, int> ParameterByHash = new();

    public string name { get; set; } = "Controller";

    public IReadOnlyList<AnimatorControllerParameter> parameters => _parameters;
    public IReadOnlyList<AnimatorState> states => _states;
    public IReadOnlyList<AnimatorStateTransition> anyStateTransitions => AnyStateList;

    /// <summary>The state entered first and after a rebind; the first state added unless set.</summary>
    public AnimatorState? defaultState { get; set; }

    /// <summary>Grows on every structural change, so that animators rebuild what they derived.</summary>
    internal int Version { get; private set; }

    internal void Touch() => Version++;

    /// <summary>Adds a parameter (or answers the one already of that name and type, updating nothing).</summary>
    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (ParameterByName.TryGetValue(name, out var existing))
        {
            var p = _parameters[existing];
            if (p.type != type) Debug.LogError($"Animator controller '{this.name}': parameter '{name}' already exists as {p.type}.");
            return p;
        }
        var param = new AnimatorControllerParameter(name, type);
        ParameterByName[name] = _parameters.Count;
        ParameterByHash[param.nameHash] = _parameters.Count;
        _parameters.Add(param);
        Version++;
        return param;
    }

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f, bool loop = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindState(name) is not null) Debug.LogError($"Animator controller '{this.name}': a second state named '{name}'.");
        var s = new AnimatorState(name, clip, speed, loop) { Index = _states.Count };
        _states.Add(s);
        defaultState ??= s;
        Version++;
        return s;
    }

    /// <summary>A transition from any state (checked before the current state's own transitions).</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorStateTransition(destination);
        AnyStateList.Add(t);
        Version++;
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states)
            if (s.name == name) return s;
        return null;
    }

    /// <summary>The state whose short-name hash or full-path hash is <paramref name="hash"/>.</summary>
    public AnimatorState? FindState(int hash)
    {
        foreach (var s in _states)
            if (s.nameHash == hash || s.fullPathHash == hash) return s;
        return null;
    }

}
