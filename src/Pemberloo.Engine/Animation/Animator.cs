using System.Numerics;
using System.Text;

namespace Pemberloo.Engine;

/// <summary>Which clock an <see cref="Animator"/> follows.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time (stops when <see cref="Time.timeScale"/> is 0).</summary>
    Normal,
    /// <summary>Real time, whatever the time scale.</summary>
    UnscaledTime,
}

/// <summary>A snapshot of the state an animator plays.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float length)
    {
        fullPathHash = state.fullPathHash;
        shortNameHash = state.nameHash;
        this.normalizedTime = normalizedTime;
        this.length = length;
        speed = state.speed;
        loop = state.loop;
    }

    /// <summary>Hash of "Base Layer." + the state's name.</summary>
    public int fullPathHash { get; }
    public int shortNameHash { get; }
    /// <summary>Same as <see cref="fullPathHash"/>.</summary>
    public int nameHash => fullPathHash;
    /// <summary>Time in the state divided by its length; its whole part counts the loops completed.</summary>
    public float normalizedTime { get; }
    /// <summary>The length of one cycle in seconds.</summary>
    public float length { get; }
    public float speed { get; }
    public bool loop { get; }

    /// <summary>True for the state's short name or its full path ("Base Layer.Name").</summary>
    public bool IsName(string name)
    {
        var h = Animator.StringToHash(name);
        return h == fullPathHash || h == shortNameHash;
    }
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: parameters, states whose clips move,
/// turn and scale objects below it and switch them on and off, and transitions on parameters.
/// <para>Advanced once per frame after the updates and sequences, by <see cref="speed"/> × the
/// frame's scaled seconds (or real seconds with <see cref="AnimatorUpdateMode.UnscaledTime"/>), while
/// enabled on an active object. At most one transition is taken per frame; triggers are consumed
/// by the transition that uses them. Entering a state returns every bound property that the new
/// state's clip does not drive to its value captured when the animator first bound its clips.</para>
/// <para>Curves are bound lazily (on the first update, query or play), and again when the
/// controller or a clip changes. Copies made by Instantiate share the controller and start afresh.</para>
/// </summary>
public sealed partial class Animator : Behaviour
{
    private AnimatorController? _controller;

    /// <summary>Multiplies the speed of every state.</summary>
    public float speed = 1f;

    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    /// <summary>When false (the default), disabling the animator returns its parameters and state to their defaults.</summary>
    public bool keepAnimatorStateOnDisable;

    [NotCopied] private Playback? _pb;

    internal override void OnAttached() => AnimationRunner.Animators.Add(this);
    internal override void OnDetached() => AnimationRunner.Animators.Remove(this);

    /// <summary>The definition played; created empty on first use. Assigning one restarts playback.</summary>
    public AnimatorController runtimeAnimatorController
    {
        get => _controller ??= new AnimatorController { name = name };
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _pb?.RestorePose();
            _pb = null;
        }
    }

    public IReadOnlyList<AnimatorControllerParameter> parameters => runtimeAnimatorController.parameters;
    public int parameterCount => runtimeAnimatorController.parameters.Count;

    // --- building ---------------------------------------------------------------------------------

    /// <summary>Adds a parameter; <paramref name="defaultValue"/> is the default of a float, int (rounded) or bool (non-zero = true).</summary>
    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type, float defaultValue = 0f)
    {
        var p = runtimeAnimatorController.AddParameter(name, type);
        switch (type)
        {
            case AnimatorControllerParameterType.Float: p.defaultFloat = defaultValue; break;
            case AnimatorControllerParameterType.Int: p.defaultInt = (int)MathF.Round(defaultValue); break;
            case AnimatorControllerParameterType.Bool: p.defaultBool = defaultValue != 0f; break;
        }
        return p;
    }

    public AnimatorControllerParameter AddParameter(string name, bool defaultValue) =>
        AddParameter(name, AnimatorControllerParameterType.Bool, defaultValue ? 1f : 0f);

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f, bool loop = true) =>
        runtimeAnimatorController.AddState(name, clip, speed, loop);

    public AnimatorStateTransition AddTransition(string from, string to)
    {
        var c = runtimeAnimatorController;
        var a = c.FindState(from) ?? throw new ArgumentException($"Animator '{name}' has no state '{from}'.", nameof(from));
        var b = c.FindState(to) ?? throw new ArgumentException($"Animator '{name}' has no state '{to}'.", nameof(to));
        return a.AddTransition(b);
    }

    public AnimatorStateTransition AddAnyStateTransition(string to)
    {
        var c = runtimeAnimatorController;
        var b = c.FindState(to) ?? throw new ArgumentException($"Animator '{name}' has no state '{to}'.", nameof(to));
        return c.AddAnyStateTransition(b);
    }

    // --- parameters -------------------------------------------------------------------------------

    public void SetBool(string name, bool value) => Set(Find(name, AnimatorControllerParameterType.Bool, name), value ? 1f : 0f);
    public void SetBool(int id, bool value) => Set(Find(id, AnimatorControllerParameterType.Bool), value ? 1f : 0f);
    public bool GetBool(string name) => Get(Find(name, AnimatorControllerParameterType.Bool, name)) != 0f;
    public bool GetBool(int id) => Get(Find(id, AnimatorControllerParameterType.Bool)) != 0f;

    public void SetInteger(string name, int value) => Set(Find(name, AnimatorControllerParameterType.Int, name), value);
    public void SetInteger(int id, int value) => Set(Find(id, AnimatorControllerParameterType.Int), value);
    public int GetInteger(string name) => (int)Get(Find(name, AnimatorControllerParameterType.Int, name));
    public int GetInteger(int id) => (int)Get(Find(id, AnimatorControllerParameterType.Int));

    public void SetFloat(string name, float value) => Set(Find(name, AnimatorControllerParameterType.Float, name), value);
    public void SetFloat(int id, float value) => Set(Find(id, AnimatorControllerParameterType.Float), value);
    public float GetFloat(string name) => Get(Find(name, AnimatorControllerParameterType.Float, name));
    public float GetFloat(int id) => Get(Find(id, AnimatorControllerParameterType.Float));

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name) => Set(Find(name, AnimatorControllerParameterType.Trigger, name), 1f);
    public void SetTrigger(int id) => Set(Find(id, AnimatorControllerParameterType.Trigger), 1f);
    public void ResetTrigger(string name) => Set(Find(name, AnimatorControllerParameterType.Trigger, name), 0f);
    public void ResetTrigger(int id) => Set(Find(id, AnimatorControllerParameterType.Trigger), 0f);

    /// <summary>True when a trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => Get(Find(name, AnimatorControllerParameterType.Trigger, name)) != 0f;

    private int Find(string name, AnimatorControllerParameterType type, string label)
    {
        var c = runtimeAnimatorController;
        if (!c.ParameterByName.TryGetValue(name ?? "", out var index))
        {
            WarnOnce(label, $"Animator '{this.name}': parameter '{name}' does not exist.");
            return -1;
        }
        return CheckType(index, type);
    }

    private int Find(int hash, AnimatorControllerParameterType type)
    {
        var c = runtimeAnimatorController;
        if (!c.ParameterByHash.TryGetValue(hash, out var index))
        {
            WarnOnce(hash.ToString(System.Globalization.CultureInfo.InvariantCulture), $"Animator '{name}': no parameter with hash {hash}.");
            return -1;
        }
        return CheckType(index, type);
    }

    private int CheckType(int index, AnimatorControllerParameterType type)
    {
        var p = runtimeAnimatorController.parameters[index];
        if (p.type == type) return index;
        // Bools and triggers answer each other's calls; numbers do not mix with them.
        var flag = type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
        var pFlag = p.type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
        if (flag && pFlag) return index;
        WarnOnce(p.name, $"Animator '{name}': parameter '{p.name}' is a {p.type}, not a {type}.");
        return -1;
    }

    private void Set(int index, float value)
    {
        if (index < 0) return;
        var pb = Ready();
        var type = runtimeAnimatorController.parameters[index].type;
        pb.Values[index] = type == AnimatorControllerParameterType.Int ? MathF.Round(value) : value;
    }

    private float Get(int index) => index < 0 ? 0f : Ready().Values[index];

    private void WarnOnce(string key, string message)
    {
        var pb = Ready();
        if ((pb.Warned ??= new HashSet<string>(StringComparer.Ordinal)).Add(key)) Debug.LogWarning(message);
    }

    // --- playback ---------------------------------------------------------------------------------

    /// <summary>The state played now (the source state during a crossfade). Only layer 0 exists.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        var pb = Ready();
        if (!CheckLayer(layerIndex) || pb.Current < 0) return default;
        return pb.Info(pb.Current, pb.StateTime);
    }

    /// <summary>The state being crossfaded to, or an empty snapshot when none.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        var pb = Ready();
        if (!CheckLayer(layerIndex) || pb.Next < 0) return default;
        return pb.Info(pb.Next, pb.NextTime);
    }

    public bool IsInTransition(int layerIndex) => CheckLayer(layerIndex) && Ready().Next >= 0;

    public int layerCount => 1;

    public bool HasState(int layerIndex, int stateHash) =>
        layerIndex == 0 && runtimeAnimatorController.FindState(stateHash) is not null;

    private bool CheckLayer(int layerIndex)
    {
        if (layerIndex is 0 or -1) return true;
        WarnOnce("layer" + layerIndex, $"Animator '{name}': layer {layerIndex} does not exist; only layer 0.");
        return false;
    }

    /// <summary>Switches to a state at once (at a normalized time) and poses its first frame.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime, stateName);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = 0f) => Play(stateNameHash, layer, normalizedTime, null);

    private void Play(int hash, int layer, float normalizedTime, string? label)
    {
        if (!CheckLayer(layer)) return;
        var pb = Ready();
        var index = pb.StateIndex(hash);
        if (index < 0)
        {
            Debug.LogWarning($"Animator '{name}': Play could not find state '{label ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}'.");
            return;
        }
        pb.Enter(index, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
        pb.Apply();
    }

    /// <summary>Crossfades from the current state to another over <paramref name="durationSeconds"/>.</summary>
    public void CrossFade(string stateName, float durationSeconds, int layer = -1)
    {
        if (!CheckLayer(layer)) return;
        var pb = Ready();
        var index = pb.StateIndex(StringToHash(stateName));
        if (index < 0)
        {
            Debug.LogWarning($"Animator '{name}': CrossFade could not find state '{stateName}'.");
            return;
        }
        pb.StartTransition(index, durationSeconds, 0f);
    }

    /// <summary>
    /// Returns every parameter to its default, the state to the default state, and every bound
    /// property to the value captured when it was first bound; the next update poses the default state.
    /// </summary>
    public void Rebind()
    {
        var pb = Ready();
        pb.Bind(force: true);
        pb.RestorePose();
        pb.ResetParameters();
        pb.EnterDefault(restore: false);
    }

    protected override void OnDisable()
    {
        if (!keepAnimatorStateOnDisable && _pb is not null) _pb.ResetOnEnable = true;
    }

    protected override void OnEnable()
    {
        if (_pb is not { ResetOnEnable: true } pb) return;
        pb.ResetOnEnable = false;
        pb.ResetParameters();
        pb.EnterDefault(restore: true);
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds (before <see cref="speed"/>); called by the engine each frame.</summary>
    internal void Advance(float deltaTime) => Ready().Advance(deltaTime * speed);

    private Playback Ready()
    {
        var pb = _pb ??= new Playback(this);
        pb.Sync();
        return pb;
    }

    // --- hashing ---------------------------------------------------------------------------------

    private static readonly uint[] Crc = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var c = i;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[i] = c;
        }
        return table;
    }

    /// <summary>The id of a parameter or state name: the CRC-32 of its UTF-8 bytes.</summary>
    public static int StringToHash(string name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        var crc = 0xFFFFFFFFu;
        var ascii = true;
        foreach (var ch in name)
        {
            if (ch >= 0x80) { ascii = false; break; }
            crc = Crc[(crc ^ ch) & 0xFF] ^ (crc >> 8);
        }
        if (!ascii)
        {
            crc = 0xFFFFFFFFu;
            foreach (var b in Encoding.UTF8.GetBytes(name)) crc = Crc[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return unchecked((int)~crc);
    }
}
